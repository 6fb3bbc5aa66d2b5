namespace Sitework.Game.Play;

/// <summary>
/// The levels around the one being played, as the catalog it came from lists them: what the Next
/// button plays, whether this is the last level (the final panel), and where the player chooses
/// again after a mode's last level.
/// </summary>
public interface ILevelSequence
{
    /// <summary>The level after <paramref name="level"/>, or null when it is the last of its mode or list.</summary>
    LevelId? Next(LevelId level);

    /// <summary>Whether <paramref name="level"/> is the last level of all: its win shows the final panel.</summary>
    bool IsFinal(LevelId level);

    /// <summary>The scene to choose another level in after the last of a mode or list; null for the campaign's level selection.</summary>
    string? ChooserScene(LevelId level);
}
