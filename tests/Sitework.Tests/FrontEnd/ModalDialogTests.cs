using Sitework.Tests.Engine;

namespace Sitework.Tests.FrontEnd;

/// <summary>An open menu dialog takes the keys and the pointer: nothing under it reacts.</summary>
public sealed class ModalDialogTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData("MainMenu", "Exit", "ExitDialogue")]
    [InlineData("MainMenu", "RateUsOpener", "RateUs")]
    [InlineData("MainMenu", "ResetProgress", "ResetDialog")]
    [InlineData("PlayerSelection", "BuyButton", "PurchaseDialog")]
    public void NoButtonUnderAnOpenDialogReacts(string scene, string opener, string dialog)
    {
        bed.WriteSave(s => s.Coins = 10);
        bed.Start(scene);
        if (scene == "PlayerSelection")
        {
            // The third machine is locked: its buy button opens the purchase dialog.
            bed.Tap("NextBtn");
            bed.Tap("NextBtn");
        }

        bed.Tap(opener);
        bed.Seconds(0.5f);

        Assert.Empty(ModalProbe.ButtonsReachedUnder(bed.Host, bed.Object(dialog)));
        Assert.True(bed.Object(dialog).ActiveInHierarchy);
        Assert.Equal(scene, bed.SceneName);
    }
}
