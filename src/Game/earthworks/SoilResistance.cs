namespace Sitework.Game.Earthworks;

/// <summary>
/// How much work it takes to cut a cubic metre of each kind of ground, joules (newtons over the
/// metres the edge moves per square metre of cut face): ground as it lies and rolled ground are
/// hard going, firm ground under a cut face a little less, loose spoil next to nothing. What lies
/// above a column's firm height is loose, whatever the colour of its top.
/// </summary>
public static class SoilResistance
{
    public const float Compacted = 160000f;

    public const float Cut = 110000f;

    public const float Loose = 9000f;

    public static float Of(SoilKind kind) => kind switch
    {
        SoilKind.Compacted => Compacted,
        SoilKind.Cut => Cut,
        _ => Loose,
    };
}
