/*
 * Checks the cross-promotion banner against developer files and icons written to a temporary
 * resource folder. A test first calls Developer to lay out the files, then starts the main menu or
 * a scene holding only the banner, and lets the clock run past the moments when games change. The
 * loaded list is static on Kesto_CrossPromotion, so it outlives a scene switch within one test,
 * while the bed's reset separates the tests. One test leaves the temporary folder and reads the
 * shipped files instead.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Platform;
using Sitework.Engine.Resources;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Services;

namespace Sitework.Tests.FrontEnd;

public sealed class CrossPromotionTests : IDisposable
{
    /// <summary>
    /// The second game lists its elements in another order and carries an unknown one, so reading
    /// by position instead of by element name would mix up its values.
    /// </summary>
    private const string ThreeGames = """
        <?xml version="1.0" encoding="utf-8"?>
        <list>
          <g><name>Alpha Crane</name><bundleid>com.test.alpha</bundleid><appid>1</appid></g>
          <g><appid>2</appid><bundleid>com.test.beta</bundleid><name>Beta Roads</name><extra>ignored</extra></g>
          <g><name>Gamma Dozer</name><bundleid>com.test.gamma</bundleid><appid>3</appid></g>
        </list>
        """;

    private readonly FrontEndBed bed = new();
    private readonly string resources = Directory.CreateTempSubdirectory("sitework-promo-").FullName;

    /// <summary>
    /// The bed points Resources at the shipped folder when it is constructed, which happens first,
    /// so this assignment wins.
    /// </summary>
    public CrossPromotionTests() => Resources.BaseFolder = resources;

    public void Dispose()
    {
        // The bed goes first because it restores the earlier resource folder; only then is the
        // temporary one no longer in use and can be deleted.
        bed.Dispose();
        Directory.Delete(resources, recursive: true);
    }

    private Kesto_CrossPromotion Promotion => bed.Component<Kesto_CrossPromotion>();

    /// <summary>
    /// Lays out one developer's files as the game looks them up: the XML by developer name and the
    /// icons by bundle id. A null xml writes no file at all, which is the missing-file case. An
    /// icon that is not named here stays missing. Call it before the scene starts, because the list
    /// is loaded only once.
    /// </summary>
    private void Developer(Developers developer, string? xml, params string[] icons)
    {
        var folder = Directory.CreateDirectory(Path.Combine(resources, "CrossPromotion", "Developers")).FullName;
        if (xml is not null)
        {
            File.WriteAllText(Path.Combine(folder, developer + ".xml"), xml);
        }

        var iconFolder = Directory.CreateDirectory(Path.Combine(resources, "CrossPromotion", "Icons", developer.ToString())).FullName;
        foreach (var icon in icons)
        {
            // Every icon is a copy of the same picture, so tests tell them apart by sprite object
            // and not by look.
            File.Copy(Path.Combine(FrontEndBed.ShippedResources, "Ui", "Star.png"), Path.Combine(iconFolder, icon + ".png"));
        }
    }

    /// <summary>A scene holding only a promotion banner, for the developer and layout given.</summary>
    private void StartPromotionScene(string name, Developers developer, Action<Kesto_CrossPromotion>? setup = null)
    {
        bed.Host.Scenes.Register(name, -1, scene =>
        {
            var promotion = CrossPromotionBanner.Build(UiKit.Canvas(scene, "Canvas"), UiPlace.Center(430, 116), developer);
            // Runs while the scene is still being built, so the layout and the on/off switch are
            // in place before the first frame.
            setup?.Invoke(promotion);
        });
        bed.Start(name);
    }

    [Fact]
    public void GamesRotateInFileOrderFromOneSecondOnEveryRepeatRate()
    {
        Developer(Developers.Orvanel, ThreeGames, "com.test.alpha", "com.test.beta");
        bed.Start("MainMenu");
        var name = Promotion.Name_banner!;
        var shown = new List<string>();

        // Just short of the first game at one second: the label is empty and a tap has no address
        // to open.
        bed.Seconds(0.95f);
        Assert.Equal("", name.Text);
        bed.Tap("PromotionPanel");
        Assert.Empty(bed.Opened);
        foreach (var until in new[] { 1.05f, 6.05f, 11.05f, 16.05f })
        {
            // The tap above already used three frames, so the wait is worked out from the clock:
            // at about 1.00 the first step runs 0.05 seconds. Each reading then falls 0.05 seconds
            // after a change at 1, 6, 11 and 16 seconds.
            bed.Seconds(until - (float)bed.Host.Clock.TimeSinceStart);
            shown.Add(name.Text);
        }

        // Three games and four readings, so the last one shows the return to the start of the
        // list.
        Assert.Equal(["Alpha Crane", "Beta Roads", "Gamma Dozer", "Alpha Crane"], shown);
        Assert.Equal(StoreAddresses.DetailsPage("com.test.alpha"), Promotion.promoLink);
        Assert.Same(Kesto_CrossPromotion.PromoGames[0].Icon, Promotion.Icon_banner!.Sprite);
        bed.Tap("PromotionPanel");
        // The whole list is compared, so the early tap must not have added an address either.
        Assert.Equal([StoreAddresses.DetailsPage("com.test.alpha")], bed.Opened);
        // The third icon is missing: the game is shown without it, and the gap is logged.
        Assert.Null(Kesto_CrossPromotion.PromoGames[2].Icon);
        Assert.Contains("The icon \"CrossPromotion/Icons/Orvanel/com.test.gamma\" does not exist !", bed.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ALaterPromotionOfAnotherDeveloperShowsTheListLoadedFirst()
    {
        Developer(Developers.Orvanel, ThreeGames);
        Developer(Developers.Pimsk, "<list><g><name>Other</name><bundleid>com.other</bundleid><appid>9</appid></g></list>");
        bed.Start("MainMenu");

        // The process is not reset between the two scenes, so the second banner finds the list of
        // the first already loaded.
        StartPromotionScene("Second", Developers.Pimsk);
        bed.Seconds(1.05f);

        Assert.Equal("Alpha Crane", Promotion.Name_banner!.Text);
        Assert.Equal(3, Kesto_CrossPromotion.PromoGames.Count);
        // The second banner never took up a file of its own, which is why Beta and Gamma stay in
        // the list and "Other" does not appear.
        Assert.Null(Promotion.DeveloperFile);
    }

    [Fact]
    public void TheFrameLayoutShowsTheIconAloneAndNeverWritesTheBannerName()
    {
        Developer(Developers.Orvanel, ThreeGames, "com.test.alpha");
        StartPromotionScene("Frame", Developers.Orvanel, p => p.PromoType = Promo.Frame);
        bed.Seconds(1.05f);

        Assert.True(bed.Object("FramePanel").ActiveInHierarchy);
        Assert.False(bed.Object("BannerPanel").ActiveSelf);
        Assert.Equal("", Promotion.Name_banner!.Text);
        // The game was chosen all the same: promoName holds it while the banner's label stays
        // empty.
        Assert.Equal("Alpha Crane", Promotion.promoName);
        Assert.NotNull(Promotion.Icon_frame!.Sprite);
    }

    [Fact]
    public void SwitchedOffThePanelIsHiddenNothingRotatesAndTheListIsStillLoaded()
    {
        Developer(Developers.Orvanel, ThreeGames);
        StartPromotionScene("Off", Developers.Orvanel, p => p.EnabePromotion = false);
        // Seven seconds pass both the first showing at 1 second and the next change at 6, so a
        // rotation still running would have set promoName.
        bed.Seconds(7f);

        Assert.False(bed.Object("PromotionPanel").ActiveSelf);
        Assert.Equal("", Promotion.promoName);
        Assert.True(Kesto_CrossPromotion.Initialized);
        Assert.Equal(3, Kesto_CrossPromotion.PromoGames.Count);
    }

    /// <summary>
    /// Each row holds the XML, the names of the games that must survive, and a part of the message
    /// expected in the log, empty when nothing may be logged. A file that cannot be parsed to its
    /// end yields no games, even if a complete one came before the break, and a document with an
    /// entity declaration counts as unreadable too. A game lacking its bundle id is dropped alone,
    /// so A and C remain.
    /// </summary>
    public static TheoryData<string?, string[], string> BadFiles => new()
    {
        { null, [], "does not exist !" },
        { "this is << not xml", [], "is not a readable XML document" },
        { "<list><g><name>A</name><bundleid>a</bundleid><appid>1</appid></g>", [], "is not a readable XML document" },
        {
            """<?xml version="1.0"?><!DOCTYPE list [<!ENTITY secret SYSTEM "file:///etc/hostname">]><list><g><name>&secret;</name><bundleid>a</bundleid><appid>1</appid></g></list>""",
            [], "is not a readable XML document"
        },
        {
            "<list><g><name>A</name><bundleid>a</bundleid><appid>1</appid></g><g><name>B</name><appid>2</appid></g><g><name>C</name><bundleid>c</bundleid><appid>3</appid></g></list>",
            ["A", "C"], "lacks its \"bundleid\""
        },
        { "<list><!-- a note --><g><name>A</name><bundleid>a</bundleid><appid>1</appid></g></list><!-- trailing note -->", ["A"], "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ADamagedDeveloperFileIsLoggedAndThePromotionShowsWhatItCanOrHides(string? xml, string[] games, string logged)
    {
        Developer(Developers.Orvanel, xml);

        bed.Start("MainMenu");
        bed.Seconds(1.1f);

        // No icons are laid out here, so each listed game also logs a missing icon; those entries
        // are set aside to leave only problems with the file itself.
        var problems = bed.Log.Entries.Where(e => e.Level != LogLevel.Information && !e.Message.StartsWith("The icon ", StringComparison.Ordinal)).Select(e => e.Message);
        if (logged.Length == 0)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, m => m.Contains(logged));
        }

        Assert.Equal(games, Kesto_CrossPromotion.PromoGames.Select(g => g.Name));
        // With no game left the panel hides itself, and the menu around it must go on working.
        Assert.Equal(games.Length > 0, bed.Object("PromotionPanel").ActiveSelf);
        Assert.Equal(games.FirstOrDefault() ?? "", Promotion.Name_banner!.Text);
        Assert.Equal("MainMenu", bed.SceneName);
    }

    [Fact]
    public void EveryShippedDeveloperFileListsCompleteGamesWithTheirIcons()
    {
        Resources.BaseFolder = FrontEndBed.ShippedResources;
        var files = Directory.GetFiles(Path.Combine(FrontEndBed.ShippedResources, "CrossPromotion", "Developers"), "*.xml");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // Parse throws for a file whose name is no member of Developers, so a misnamed file
            // fails here.
            var developer = Enum.Parse<Developers>(Path.GetFileNameWithoutExtension(file));
            var games = DeveloperFileReader.Read(File.ReadAllText(file), file);
            Assert.True(games.Count >= 2, file);
            Assert.All(games, g => Assert.NotNull(Resources.LoadSprite($"CrossPromotion/Icons/{developer}/{g.BundleId}")));
        }

        Assert.Empty(bed.Log.Messages(LogLevel.Warning));
    }
}
