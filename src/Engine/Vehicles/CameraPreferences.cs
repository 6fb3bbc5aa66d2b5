namespace Sitework.Engine.Vehicles;

/// <summary>
/// The player's taste in driving cameras: how far and how high the chase views sit (as factors of
/// each view's own), how fast dragging orbits, whether dragging turns the other way, and whether a
/// blow may shake the view (some players get sick or lose their place when it does).
/// </summary>
public sealed record CameraPreferences(float DistanceScale, float HeightScale, float OrbitSpeed, bool InvertOrbit, bool Shakes = true)
{
    public static CameraPreferences Default { get; } = new(1f, 1f, 1f, false);

    /// <summary>What every follow camera uses; the game sets it from its settings.</summary>
    public static CameraPreferences Current { get; set; } = Default;

    /// <summary>A chase view moved out and up by the preferences; the point it looks at stays.</summary>
    public CameraView Apply(CameraView view) =>
        view with { Distance = view.Distance * DistanceScale, Height = view.LookHeight + ((view.Height - view.LookHeight) * HeightScale) };

    /// <summary>The orbit in degrees for a drag or stick movement, after speed and direction.</summary>
    public float Orbit(float degrees) => degrees * OrbitSpeed * (InvertOrbit ? -1f : 1f);
}
