using System.Globalization;
using Sitework.Engine.Storage;
using Sitework.Game.Storage;

// Writes the save file and the preference file over and over, as a long session of purchases
// would, so that the storage tests can kill it in the middle of a write. Each round makes every
// value of the save and the preferences depend on the round number, then writes the item (the
// preferences) before the coins (the save), as a purchase does, and prints the round on stdout.
// Usage: Sitework.StorageWriter FOLDER
AppFolders.UseRoot(args[0]);
SaveData.Instance = new SaveData();
Kesto_SaveLoad.LoadProgress();
var save = SaveData.Instance;
// A restarted writer carries on from the round its files hold, as a new session carries on.
for (int round = IntPrefs.Get("Owned") + 1; ; round++)
{
    IntPrefs.Set("Owned", round);
    save.Coins = 1_000_000 - round;
    save.Level = 1 + (round % 10);
    save.Players = [.. Enumerable.Range(0, 1 + (round % 7)).Select(i => new PlayerStats { Name = "Machine " + i.ToString(CultureInfo.InvariantCulture), Lock = i % 2 == 0 })];
    Kesto_SaveLoad.SaveProgress();
    Console.Out.WriteLine(round.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
