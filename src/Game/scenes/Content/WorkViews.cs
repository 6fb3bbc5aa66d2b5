using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// Where a level's work is done by a tool at the front of the machine (a breaker on a wall, a
/// loader's ram on an old building), straight behind the machine its cab or its loader stands
/// between the player and the tool tip: the high chase of those levels stands round to the side
/// and looks at the face being struck, ahead of the machine.
/// </summary>
public static class WorkViews
{
    /// <summary>Degrees round from behind: the cab and the boom no longer line up with the tool tip.</summary>
    public const float SideAngle = 38f;

    /// <summary>Metres ahead of the machine the view looks: about where the tool meets the wall.</summary>
    public const float LookAhead = 4.5f;

    public static readonly IGameplaySceneStage Stage = new GameplayStage(context =>
    {
        if (LevelInPlay.Of(context.Scene).Definition?.Kind is LevelKind.BreakerWall or LevelKind.Demolition)
        {
            ShowTheToolTip(context.FollowCamera);
        }
    });

    public static void ShowTheToolTip(FollowCamera camera)
    {
        for (int i = 0; i < camera.Views.Count; i++)
        {
            if (camera.Views[i].Name == StartingCameraView.HighView)
            {
                camera.Views[i] = camera.Views[i] with { SideAngle = SideAngle, LookAhead = LookAhead };
            }
        }
    }
}
