/*
 * Checks the paint button of the vehicle selection, which toggles gold for the machine on the
 * stand. Owning gold paint and picking it are separate prefs: one key for the store item and one
 * per machine, made of a prefix and the machine's index. The tests set these before the scene
 * starts, tap the picker and the arrows, and compare the materials of the shown machine before and
 * after.
 */
using Sitework.Engine.Rendering;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Tests.FrontEnd;

/// <summary>Gold paint in the vehicle selection: a pick per machine, shown on the stand at once.</summary>
public sealed class PaintPickerTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    private Kesto_PlayerSelection Selection => bed.Component<Kesto_PlayerSelection>();

    private PaintFinish ShownPaint => Selection.CurrentVehicle!.PlayerObject!.Get<PaintFinish>()!;

    /// <summary>
    /// ToList takes a snapshot; a lazy query would read the colours again later and show gold in
    /// the "before" list too. The order of renderers and materials is kept, so two snapshots can be
    /// compared place by place.
    /// </summary>
    private List<Rgba> ShownColors =>
        Selection.CurrentVehicle!.PlayerObject!.GetInChildren<Renderer>().SelectMany(r => r.Materials).Select(m => m.Color).ToList();

    [Fact]
    public void WithoutGoldPaintThereIsNoPaintChoice()
    {
        // Machine 0 is marked as picked for gold while the store item is not owned, so the pick
        // alone must change nothing.
        IntPrefs.Set(StoreItems.PaintKeyPrefix + "0", 1);
        bed.Start("PlayerSelection");
        bed.Frames(2);

        Assert.False(bed.Object("PaintPicker").ActiveSelf);
        Assert.False(ShownPaint.ShowsGold);
    }

    [Fact]
    public void GoldIsPickedForTheMachineOnShowAndTheOthersKeepTheirPaint()
    {
        IntPrefs.Set(StoreItems.GoldPaint, 1);
        bed.Start("PlayerSelection");
        bed.Frames(2);
        var makersColors = ShownColors;
        Assert.Equal("Paint: standard", bed.Get<Label>("PaintPicker", "Caption").Text);

        bed.Tap("PaintPicker");

        Assert.True(ShownPaint.ShowsGold);
        Assert.Equal("Paint: GOLD", bed.Get<Label>("PaintPicker", "Caption").Text);
        var golden = ShownColors;
        Assert.Contains(PaintFinish.Gold, golden);
        // Only the painted panels change: tyres, steel and glass keep their look.
        var kept = makersColors.Zip(golden).Where(p => p.First == p.Second).Select(p => p.First).ToList();
        // Holds the colours that are equal at the same place in both snapshots; an empty list
        // would mean that the paint covered the whole machine.
        Assert.NotEmpty(kept);
        // Gold is no maker's colour here, so the gold found after the tap comes from the pick.
        Assert.DoesNotContain(PaintFinish.Gold, makersColors);
        // Gold is metallic; the rest stays as it was.
        var materials = Selection.CurrentVehicle!.PlayerObject!.GetInChildren<Sitework.Engine.Rendering.Renderer>(true).SelectMany(r => r.Materials).ToList();
        Assert.All(materials.Where(m => m.Color == PaintFinish.Gold), m => Assert.Equal(PaintFinish.GoldShine, m.Shine));
        Assert.All(materials.Where(m => m.Color != PaintFinish.Gold), m => Assert.True(m.Shine < PaintFinish.GoldShine));

        // The next machine has no pick of its own, and coming back shows gold again without
        // another tap.
        bed.Tap("NextBtn");
        Assert.False(ShownPaint.ShowsGold);
        bed.Tap("PrevBtn");
        Assert.True(ShownPaint.ShowsGold);

        bed.Tap("PaintPicker");
        Assert.Equal(makersColors, ShownColors);
        // The second tap also clears the stored pick of machine 0, not just the colours on the
        // stand.
        Assert.False(StoreItems.IsGold(0));
    }
}
