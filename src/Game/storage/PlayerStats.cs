namespace Sitework.Game.Storage;

/// <summary>One vehicle's saved state; the vehicle selection matches it to a vehicle by name.</summary>
public class PlayerStats
{
    public string? Name;

    public bool Lock = true;
}
