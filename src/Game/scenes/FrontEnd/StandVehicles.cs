using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// The five vehicles of the vehicle selection, in the order the gameplay scene knows them (the
/// index is <c>GameManager.CurrentPlayer</c>): their designer data, taken from the fleet's cards,
/// and their display models for the stand and the menus' building site.
/// </summary>
public static class StandVehicles
{
    /// <summary>The vehicles' names in list order; the saved locks are matched to them.</summary>
    public static IReadOnlyList<string> Names => SelectableVehicles.All.Select(c => c.Name).ToList();

    /// <summary>A fresh copy of the vehicle list with its designer data (models not yet attached).</summary>
    public static PlayerAttributes[] Attributes() => SelectableVehicles.All.Select(card => new PlayerAttributes
    {
        Name = card.Name,
        Info = SelectableVehicles.ShownInfo(card),
        Speed = card.Speed,
        Handling = card.Handling,
        Acceleration = card.Acceleration,
        Locked = card.Locked,
        UnlockThroughCoins = card.CoinsPrice > 0,
        CoinsPrice = card.CoinsPrice,
    }).ToArray();

    /// <summary>
    /// The display model of vehicle <paramref name="index"/> (no body, no colliders, no driving),
    /// standing on its parent's floor <paramref name="floor"/> units up, front towards -Z.
    /// </summary>
    public static SceneObject Model(SceneObject parent, int index, string name, float floor = 0f)
    {
        int shown = Math.Clamp(index, 0, SelectableVehicles.All.Count - 1);
        var model = SelectableVehicles.All[shown].Build(parent.Scene, name, new Vector3(0, floor, 0), 0f, VehicleOptions.Display, parent);
        model.Add<PaintFinish>(p => p.VehicleIndex = shown);
        return model;
    }
}
