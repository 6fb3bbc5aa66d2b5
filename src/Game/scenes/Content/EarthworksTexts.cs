namespace Sitework.Game.Scenes.Content;

/// <summary>The words the earthworks levels show the player, in one place.</summary>
public static class EarthworksTexts
{
    public const string ModeButton = "Earthworks >";

    public const string ScreenNote = "Dig, backfill, level and load on real soil. Your progress here is kept with the custom levels'.";

    public const string PitGauge = "PIT DUG";

    public const string PadGauge = "PAD LEVEL";

    public const string LoadGauge = "SOIL LOADED";

    public const string TrenchGauge = "TRENCH FILLED";
}
