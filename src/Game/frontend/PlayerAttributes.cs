using Sitework.Engine.Scenes;

namespace Sitework.Game.Frontend;

/// <summary>One vehicle of the vehicle selection; its place in the list is the index the gameplay scene gets.</summary>
public class PlayerAttributes
{
    /// <summary>The key that links the vehicle to its saved lock.</summary>
    public string Name = "";

    /// <summary>Shown while the vehicle is locked: how to unlock it.</summary>
    public string Info = "";

    /// <summary>The model on the stand; only the shown vehicle's model is active.</summary>
    public SceneObject? PlayerObject;

    /// <summary>Stats on a 0 to 100 scale.</summary>
    public int Speed;
    public int Handling;
    public int Acceleration;

    /// <summary>The designer value is the default for a new save; afterwards it comes from the save.</summary>
    public bool Locked;
    public bool UnlockThroughCoins;
    public int CoinsPrice;
}
