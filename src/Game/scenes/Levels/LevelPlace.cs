using System.Numerics;

namespace Sitework.Game.Scenes.Levels;

/// <summary>The time of day and the weather a level is played in.</summary>
public enum Weather
{
    ClearNoon,
    MorningHaze,
    Overcast,
    EveningLight,
    LightRain,
}

/// <summary>What the yard's floor is made of in a level.</summary>
public enum YardSurface
{
    Gravel,
    Sand,
    Dirt,
    Concrete,
    Asphalt,
}

/// <summary>The land round the yard: the meadow's colour with the season and the weather.</summary>
public enum Meadow
{
    Green,
    Dry,
    Lush,
}

/// <summary>The kinds of dressing a level's place can hold: drawn scenery that sets one site apart from another.</summary>
public enum DressingType
{
    /// <summary>A row of trees from x, z to toX, toZ (one tree when count is 1).</summary>
    Trees,

    /// <summary>A clipped hedge from x, z to toX, toZ.</summary>
    Hedge,

    /// <summary>A neighbouring building of width, depth and height, its front turned by yaw.</summary>
    Building,

    /// <summary>A fence of posts and panels from x, z to toX, toZ.</summary>
    Fence,

    /// <summary>A patch of another ground (material) of width by depth on the yard's floor.</summary>
    Patch,

    /// <summary>Stacked site goods: pallets, pipes, containers or spoil heaps (style), count of them along a line.</summary>
    Props,
}

/// <summary>One piece of a level's dressing, as its file gives it; which fields count depends on the type.</summary>
public sealed record DressingPiece(DressingType Type, Vector2 At)
{
    public Vector2 To { get; init; }

    public float Yaw { get; init; }

    public int Count { get; init; } = 1;

    public float Width { get; init; } = 10f;

    public float Depth { get; init; } = 8f;

    public float Height { get; init; } = 6f;

    /// <summary>The main colour as 0xRRGGBB, when the file gives one.</summary>
    public uint? Color { get; init; }

    /// <summary>The variety: a tree's species, a building's roof, a prop's goods.</summary>
    public string Style { get; init; } = "";

    /// <summary>A patch's ground.</summary>
    public string Material { get; init; } = "dirt";
}

/// <summary>
/// Where a level is played: its weather and time of day, the yard's floor, the meadow round it and
/// the dressing that makes the site its own. None of it changes what the level asks of the player.
/// </summary>
public sealed record LevelPlace
{
    public static readonly LevelPlace Plain = new();

    public Weather Weather { get; init; } = Weather.ClearNoon;

    public YardSurface Yard { get; init; } = YardSurface.Gravel;

    public Meadow Meadow { get; init; } = Meadow.Green;

    public IReadOnlyList<DressingPiece> Dressing { get; init; } = [];
}
