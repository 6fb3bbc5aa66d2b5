namespace Sitework.Game.Frontend;

/// <summary>The developer accounts whose games can be promoted; the name is used in resource paths.</summary>
public enum Developers
{
    Orvanel = 0,
    Pimsk = 1,
    Tuldrac = 2,
    Wenhollow = 3,
    Yarrowick = 4,
}

/// <summary>The layout of a promotion: icon and name, or the icon alone.</summary>
public enum Promo
{
    Banner = 0,
    Frame = 1,
}
