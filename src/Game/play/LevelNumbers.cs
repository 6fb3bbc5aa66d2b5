namespace Sitework.Game.Play;

/// <summary>
/// The play modes and the global level number, in one place: construction mode (0) owns levels
/// 1..10, road mode (2) owns 11..20 and destruction mode (1) owns 21..30.
/// </summary>
public static class LevelNumbers
{
    public const int PerMode = 10;

    public const int Count = 30;

    /// <summary>The first global level number of a mode.</summary>
    public static int FirstOf(int mode) => mode switch
    {
        2 => 11,
        1 => 21,
        _ => 1,
    };

    /// <summary>The global level number of level <paramref name="inMode"/> (1..10) of a mode.</summary>
    public static int Global(int mode, int inMode) => FirstOf(mode) - 1 + inMode;

    /// <summary>The mode that owns a global level number, and the level's place in it (1..10).</summary>
    public static (int Mode, int InMode) Split(int globalLevel)
    {
        int mode = globalLevel <= 10 ? 0 : globalLevel <= 20 ? 2 : 1;
        return (mode, globalLevel - FirstOf(mode) + 1);
    }

    /// <summary>
    /// Turns the chosen level into the global level number at scene start: +10 in road mode, +20 in
    /// destruction mode. The bounds make it happen once, whichever of the components that apply it
    /// starts first.
    /// </summary>
    public static void ShiftToGlobal(GameManager game)
    {
        if (game.current_mode == 2 && game.CurrentLevel <= 10)
        {
            game.CurrentLevel += 10;
        }

        if (game.current_mode == 1 && game.CurrentLevel <= 20)
        {
            game.CurrentLevel += 20;
        }
    }
}
