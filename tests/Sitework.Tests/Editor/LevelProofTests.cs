using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Storage;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;
using Sitework.Tests.Game;
using Sitework.Tests.Languages;

namespace Sitework.Tests.Editor;

/// <summary>
/// "Prove it": the scripted player plays the edited level in a host of its own, slice by slice
/// between the editor's frames, and says whether it won and in how long, or where it got stuck;
/// the player's own game state and files are as they were after every slice.
/// </summary>
public sealed class LevelProofTests : WholeGameTest
{
    [Fact]
    public void AYardLevelIsProvenWonBesideTheEditorsHostWhichKeepsItsOwnState()
    {
        var editorHost = new GameHost();
        GameManager.Instance.Choose(LevelId.FromGlobal(7));
        var ownGame = GameManager.Instance;
        var ownFolders = AppFolders.Current;
        var model = new LevelEditorModel(LevelTemplates.For(LevelKind.YardParking));
        model.AddBay(new Vector2(14, -6));

        using var proof = LevelProof.Start(model.Level);
        int slices = 0;
        while (!proof.Advance(120))
        {
            slices++;
            // Between slices everything is the editor's again.
            Assert.Same(editorHost, GameHost.Current);
            Assert.Same(ownGame, GameManager.Instance);
            Assert.Same(ownFolders, AppFolders.Current);
            Assert.True(slices < 200, "the proof never ended");
        }

        Assert.Equal(ProofOutcome.Won, proof.Outcome);
        Assert.Matches(@"^Proven: the scripted player won it in \d+ s\.$", proof.Report);
        Assert.Equal(LevelId.FromGlobal(7), GameManager.Instance.Level);
        Assert.False(File.Exists(AppFolders.Current.Data.File(CustomLevelProgress.FileName)), "the proof kept no progress of its own in the player's folder");
    }

    [Fact]
    public void TheProofsLineIsShownInThePlayersLanguageWhileTheLogKeepsItsEnglish()
    {
        using var german = new HostInLanguage("de");
        var model = new LevelEditorModel(LevelTemplates.For(LevelKind.YardParking));
        model.AddBay(new Vector2(14, -6));

        using var proof = LevelProof.Start(model.Level);
        Assert.Equal(ProofOutcome.Won, proof.RunToEnd());
        Assert.Same(german.Host, GameHost.Current);
        Assert.Matches(@"^Proven: the scripted player won it in \d+ s\.$", proof.Report);
        Assert.Matches(@"^Bewiesen: Der Skript-Spieler gewann in \d+ s\.$", proof.Shown);
    }

    [Fact]
    public void ABayBehindAWallStallsAndTheReportSaysWhere()
    {
        var model = new LevelEditorModel(LevelTemplates.For(LevelKind.YardParking));
        // The bay straight ahead, boxed in by four walls the vehicle cannot pass.
        foreach (var (x, z, yaw) in new[] { (0f, 3f, 0f), (0f, 17f, 0f), (-5f, 10f, 90f), (5f, 10f, 90f) })
        {
            model.AddPiece(new BlockPiece("Wall", new GroundPose(x, z, yaw), 14, 3, 1, 0x9C8A78));
        }

        using var proof = LevelProof.Start(model.Level);
        Assert.Equal(ProofOutcome.Stalled, proof.RunToEnd());
        Assert.Contains("Objective 1 of 1 open", proof.Report, StringComparison.Ordinal);
    }

    public static TheoryData<LevelKind> Kinds => [.. LevelTemplates.Kinds];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ANewLevelOfEveryKindIsProvenAsItStarts(LevelKind kind)
    {
        using var proof = LevelProof.Start(LevelTemplates.For(kind));
        Assert.True(proof.RunToEnd() == ProofOutcome.Won, proof.Report);
    }
}
