using Sitework.Engine.Resources;
using Sitework.Engine.UI;

namespace Sitework.Game.Frontend;

/// <summary>
/// One item the coin store sells. Its button has direct children named "Name" and "Price" (text)
/// and "Icon" (image), and optionally "Owned" (text) for how many the player has.
/// </summary>
public class VirtualItem
{
    public string Name = "";

    /// <summary>The preference key under which the number owned is kept.</summary>
    public string ItemKey = "";

    public int Price;
    public int AmountToGive;
    public Sprite? Icon;
    public Button? ItemButton;
}
