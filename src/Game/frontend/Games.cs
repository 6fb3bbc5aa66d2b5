using Sitework.Engine.Resources;

namespace Sitework.Game.Frontend;

/// <summary>One promoted game, as the developer file lists it.</summary>
public class Games
{
    public string Name;

    /// <summary>Null when the icon resource is missing; the game is still shown.</summary>
    public Sprite? Icon;

    /// <summary>The store identifier; also the icon's resource name.</summary>
    public string BundleID;

    /// <summary>A second identifier from the file; kept, not used.</summary>
    public string AppID;

    public Games(string name_c, Sprite? icon_c, string bundleid_c, string appid_c)
    {
        Name = name_c;
        Icon = icon_c;
        BundleID = bundleid_c;
        AppID = appid_c;
    }
}
