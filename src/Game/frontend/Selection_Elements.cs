using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Frontend;

/// <summary>The widgets of the vehicle selection scene.</summary>
public class Selection_Elements
{
    public SceneObject? LoadingScreen;
    public SceneObject? PurchaseDialog;
    public Picture? FillBar;
    public Picture? Speed_Bar;
    public Picture? Handling_Bar;
    public Picture? Acceleration_Bar;
    public Label? InfoText;
    public Button? PlayBtn;
    public SceneObject? NextBtn;
    public SceneObject? PrevBtn;
    public Button? BuyButton;

    /// <summary>Inside the purchase dialog; its first child carries the price text.</summary>
    public Button? PurchaseButtonWithCoins;
}
