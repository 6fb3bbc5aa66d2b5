/*
 * Loads the game's scenes in one language at a time, lets each run for half a second and collects
 * the labels that UiRenderer.DrawnWhole does not report as whole. Each language is one theory
 * case; CutTexts adds its misfits to a shared list that is asserted once at the end, so one
 * failure shows the misfits of every scene loaded. Font hands the renderer measuring fonts and
 * keeps them for the rest of the test.
 */
using Sitework.Desktop.Interface;
using Sitework.Engine.Hosting;
using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.Text;
using Sitework.Engine.UI;
using Sitework.Game.Records;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Settings;
using Sitework.Tests.FrontEnd;
using Sitework.Tests.Game;

namespace Sitework.Tests.Languages;

/// <summary>
/// Every text of every screen, in every language, drawn whole in its box with the game's own font
/// at the sizes the window uses (the face's measures read without a window): shrunk as far as the
/// renderer lets it, never cut with "…".
/// </summary>
public sealed class TextFitTests : WholeGameTest
{
    private static readonly string FontFolder = Path.Combine(Path.GetDirectoryName(FrontEndBed.ShippedResources)!, "fonts");

    private readonly Dictionary<(bool Bold, int Size), SizedFont> fonts = [];

    public static TheoryData<string> Languages => [.. GameLanguages.All.Select(l => l.Code)];

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryScreensTextsFitTheirBoxes(string language)
    {
        using var speaking = new HostInLanguage(language);
        var host = speaking.Host;
        GameScenes.RegisterAll(host.Scenes);
        var cut = new List<string>();

        // The menu's storage banner and damaged-file notice, with the longest of their texts and a usual home folder.
        const string save = "/home/player/.local/share/sitework/SavedGame.json";
        StorageHealth.Failed(save, new ShownText("storage.reason.5"));
        DamagedFileNotices.Tell(save, new ShownText("notice.save.1", "SavedGame.json"));
        try
        {
            // The failure and the notice must be recorded before the menu loads. The finally block
            // then clears the storage failure, so the menu loaded again below is measured without
            // it.
            cut.AddRange(CutTexts(host, () => host.Scenes.LoadNow(nameof(Sitework.Game.Play.Scenes.MainMenu))));
        }
        finally
        {
            StorageHealth.Reset();
        }

        foreach (var name in new[] { nameof(Sitework.Game.Play.Scenes.MainMenu), nameof(Sitework.Game.Play.Scenes.LevelSelection), nameof(Sitework.Game.Play.Scenes.PlayerSelection), RecordsScene.Name, CustomLevelsScene.Name, LevelEditorScene.Name, SandboxScene.Name })
        {
            cut.AddRange(CutTexts(host, () => host.Scenes.LoadNow(name)));
        }

        foreach (int level in new[] { 1, 3, 4, 11, 15, 21, 24, 25, 26 })
        {
            // The level is chosen inside the callback, directly before the load, because the same
            // scene name serves every level.
            cut.AddRange(CutTexts(host, () =>
            {
                ChooseLevel(level);
                return host.Scenes.LoadNow(GamePlayScene.SceneName);
            }));
        }

        // The count includes repeats while the list drops them, so the number can be higher than
        // the lines shown.
        Assert.True(cut.Count == 0, $"{cut.Count} texts do not fit in {language}:\n" + string.Join("\n", cut.Distinct()));
    }

    private List<string> CutTexts(GameHost host, Func<Scene> start)
    {
        var scene = start();
        host.Run(0.5f);
        // Inactive labels count too, so panels that are hidden at the start are measured as well.
        return scene.FindComponents<Label>(includeInactive: true)
            .Where(l => !UiRenderer.DrawnWhole(l, 1f, 1f, Font))
            .Select(l => $"{scene.Name}/{PathOf(l.Owner)}: \"{l.Text}\" ({l.Rect.Width:0}x{l.Rect.Height:0} at {l.FontSize})")
            .ToList();
    }

    private SizedFont Font(bool bold, float px)
    {
        // The cache key is the step and not the raw pixel size, so sizes that share a step share
        // one font.
        int step = FontLibrary.StepFor(px);
        if (!fonts.TryGetValue((bold, step), out var font))
        {
            font = FontLibrary.MeasureOnly(Path.Combine(FontFolder, bold ? FontLibrary.BoldFile : FontLibrary.RegularFile), step)!;
            fonts[(bold, step)] = font;
        }

        return font;
    }

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent ? PathOf(parent) + "/" + obj.Name : obj.Name;
}
