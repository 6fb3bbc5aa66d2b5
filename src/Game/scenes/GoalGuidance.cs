using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.World;
using MinimapView = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Game.Scenes;

/// <summary>
/// Makes the player's goal findable in every level: the tall beacon over it, its dot on the
/// minimap (pinned to the rim when it lies off the map; the map itself steps aside from the goal), the arrow at the screen's edge while it is
/// out of view, and the top cards that fade where they would cover the beacon.
/// </summary>
public sealed class GoalGuidance : IGameplaySceneStage
{
    /// <summary>The cards at the top of the gameplay screen: the objective line and the instruction box.</summary>
    public static readonly string[] TopCards = ["InstructionBox", "Instruction Box"];

    public void Build(GameplaySceneContext context)
    {
        var scene = context.Scene;
        var beacon = GoalBeacon.Build(scene, context.Controller);
        beacon.Owner.Add<MarkersClearOfCamera>(m => m.Beacon = beacon.Owner);
        if (scene.FindComponent<MinimapView>() is { } map && beacon.Point is { } point)
        {
            map.Markers.Add(point);
            map.Owner.Add<MinimapClear>(c => c.Map = map);
        }

        var arrow = GoalArrow.Build(context.Hud.HudCanvas, beacon);
        foreach (var name in TopCards)
        {
            if (context.Hud.HudCanvas.FindDescendant(name) is { } card)
            {
                arrow.Cards.Add(card.Get<CanvasGroup>() ?? card.Add<CanvasGroup>());
            }
        }
    }
}
