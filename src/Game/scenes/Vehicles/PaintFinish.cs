using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>
/// Shows a vehicle in the paint the player picked for it: its maker's colours, or gold when the
/// store's gold paint is owned and picked. Only the painted panels change; steel, rubber, glass and
/// lamps keep their look. The paint follows the choice at once, so the stand shows a new pick.
/// </summary>
public sealed class PaintFinish : Component
{
    public static readonly Rgba Gold = new(214, 160, 36);

    /// <summary>
    /// The gold's own light swells and fades a little, a slow shimmer that tells polished metal from
    /// the maker's flat yellow under the scene's single light.
    /// </summary>
    public const float SheenLow = 0.12f;
    public const float SheenHigh = 0.34f;
    public const float SheenPeriod = 2.4f;

    // The colours a vehicle's maker paints its panels in; everything else is bare material.
    private static readonly Rgba[] PanelColors = [Paint.Yellow, Paint.DeepYellow, Paint.Orange, Paint.Red, Paint.Blue, Paint.White, Paint.Green];

    private readonly List<(Material Material, Rgba Color, float Emission, float Shine)> panels = [];

    /// <summary>How metallic gold paint is: a bright sun highlight and the sky caught at the edges.</summary>
    public const float GoldShine = 0.9f;
    private bool? shownGold;

    /// <summary>The vehicle's place in the selection list, whose pick this shows.</summary>
    public int VehicleIndex { get; set; }

    public bool ShowsGold => shownGold == true;

    protected override void OnStart() => Follow();

    protected override void OnAfterFrame()
    {
        Follow();
        if (shownGold == true)
        {
            float wave = 0.5f + (0.5f * MathF.Sin((float)Clock.TimeSinceStart * MathF.Tau / SheenPeriod));
            float sheen = SheenLow + ((SheenHigh - SheenLow) * wave);
            foreach (var (material, _, emission, _) in panels)
            {
                material.Emission = MathF.Max(emission, sheen);
            }
        }
    }

    private void Follow()
    {
        bool gold = StoreItems.IsGold(VehicleIndex);
        if (gold == shownGold)
        {
            return;
        }

        if (shownGold is null)
        {
            FindPanels();
        }

        shownGold = gold;
        foreach (var (material, color, emission, shine) in panels)
        {
            material.Color = gold ? Gold : color;
            material.Emission = gold ? MathF.Max(emission, SheenLow) : emission;
            material.Shine = gold ? GoldShine : shine;
        }
    }

    private void FindPanels()
    {
        foreach (var renderer in Owner.GetInChildren<Renderer>(includeInactive: true))
        {
            foreach (var material in renderer.Materials)
            {
                if (Array.IndexOf(PanelColors, material.Color) >= 0)
                {
                    panels.Add((material, material.Color, material.Emission, material.Shine));
                }
            }
        }
    }
}
