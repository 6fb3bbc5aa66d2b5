using System.Globalization;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;
using Sitework.Game.Replays;
using Sitework.Game.Settings;
using Sitework.Game.Storage;

// A stand-in for the game's storage, run as a child process by the storage tests.
// Usage:
//   Sitework.StorageWriter FOLDER        writes the save and the preferences over and over, as a
//                                        long session of purchases would, so that the tests can
//                                        kill it in the middle of a write. Each round makes every
//                                        value depend on the round number, writes the item (the
//                                        preferences) before the coins (the save), as a purchase
//                                        does, and prints the round on stdout.
//   Sitework.StorageWriter every FOLDER  writes every kind of file the game writes, round after
//                                        round (save, preferences, settings, a replay, a bug
//                                        report), with a replay's private folder open in
//                                        FOLDER/tmp the whole time, and prints each round.
//   Sitework.StorageWriter start FOLDER  starts as the game does: loads the save, the preferences
//                                        and the settings, changes each, and prints the storage
//                                        problem the player would be shown.
if (args.Length == 2 && args[0] == "start")
{
    AppFolders.UseRoot(args[1]);
    SaveData.Instance = new SaveData();
    Kesto_SaveLoad.LoadProgress();
    SaveData.Instance!.Coins = 123;
    Kesto_SaveLoad.SaveProgress();
    IntPrefs.Set("RateUs", 1);
    SettingsStore.Current.Audio.Music = 12;
    SettingsStore.Changed();
    Console.Out.WriteLine("problem: " + (StorageHealth.Problem ?? "none"));
    return;
}

bool every = args.Length == 2 && args[0] == "every";
AppFolders.UseRoot(args[^1]);
SaveData.Instance = new SaveData();
Kesto_SaveLoad.LoadProgress();
var save = SaveData.Instance;
using var scratch = every ? ScratchFolder.Create(Directory.CreateDirectory(Path.Combine(args[^1], "tmp")).FullName) : null;
var replay = every ? SmallReplay() : null;

// A restarted writer carries on from the round its files hold, as a new session carries on.
for (int round = IntPrefs.Get("Owned") + 1; ; round++)
{
    IntPrefs.Set("Owned", round);
    save.Coins = 1_000_000 - round;
    save.Level = 1 + (round % 10);
    save.Players = [.. Enumerable.Range(0, 1 + (round % 7)).Select(i => new PlayerStats { Name = "Machine " + i.ToString(CultureInfo.InvariantCulture), Lock = i % 2 == 0 })];
    Kesto_SaveLoad.SaveProgress();
    if (replay is not null)
    {
        SettingsStore.Current.Audio.Music = round % 100;
        SettingsStore.Changed();
        ReplayStore.Keep(replay, won: round % 2 == 0, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(round));
        BugReport.Write(replay, logFile: null, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(round));
        FileStore.WriteText(Path.Combine(scratch!.Files, Kesto_SaveLoad.SaveFileName), round.ToString(CultureInfo.InvariantCulture));
    }

    Console.Out.WriteLine(round.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}

static Replay SmallReplay()
{
    var input = new InputFrame(0, 0, 0, 0, 0, 0, default, default, default, 0f, []);
    return new Replay
    {
        GameVersion = "writer",
        Level = 2,
        StartClock = new ClockReading(1f, 0, 0, 0, 0),
        StartState = new Dictionary<string, string>(StringComparer.Ordinal),
        EndDigest = "",
        Frames = [.. Enumerable.Range(0, 2000).Select(i => new ReplayFrame(1f, input with { KeysHeld = (ulong)i }))],
    };
}
