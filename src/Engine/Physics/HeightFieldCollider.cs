using System.Numerics;

namespace Sitework.Engine.Physics;

/// <summary>
/// Ground given by heights on a square grid of points, as solid columns from <see cref="Foot"/> up
/// to the surface through the points: what digging changes. Point (i, j) stands at
/// (i * <see cref="Spacing"/>, height, j * <see cref="Spacing"/>) in the object's space, and the
/// heights are read from <see cref="Heights"/> (row after row along X) each time
/// <see cref="Refresh"/> says they changed. The object must not be turned or scaled, and no body may
/// move it: it is fixed scenery.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    private float[] heights = [];

    /// <summary>Cells along X.</summary>
    public int Columns { get; set; }

    /// <summary>Cells along Z.</summary>
    public int Rows { get; set; }

    public float Spacing { get; set; } = 1f;

    /// <summary>Where every column stands, in the object's space; below the lowest surface the ground can reach.</summary>
    public float Foot { get; set; } = -1f;

    /// <summary>(<see cref="Columns"/> + 1) x (<see cref="Rows"/> + 1) heights, row after row along X; read, never copied.</summary>
    public float[] Heights
    {
        get => heights;
        set
        {
            heights = value;
            Reshaped();
        }
    }

    /// <summary>
    /// Brings the columns up to the heights as they are now, before the next physics step: the
    /// columns already in the world are reshaped where their corners changed (and bodies resting on
    /// them woken), or all are built afresh when the grid itself changed.
    /// </summary>
    public void Refresh()
    {
        if (Binding is { } binding && binding.Shapes.Count == Columns * Rows && Scene.Physics is ScenePhysics physics && physics.ReshapeColumns(this, binding))
        {
            return;
        }

        Reshaped();
    }

    /// <summary>The corner heights above the foot of cell (i, j), never quite zero.</summary>
    internal Vector4 TopsOf(int i, int j)
    {
        int stride = Columns + 1;
        int k = (j * stride) + i;
        var tops = new Vector4(heights[k], heights[k + 1], heights[k + stride], heights[k + stride + 1]) - new Vector4(Foot);
        return Vector4.Max(tops, new Vector4(0.01f));
    }

    internal override string? Describe(List<ShapePart> parts)
    {
        int stride = Columns + 1;
        if (Columns <= 0 || Rows <= 0 || !(Spacing > 0f) || heights.Length < stride * (Rows + 1))
        {
            return $"has no usable grid ({Columns} x {Rows} cells of {Spacing} m, {heights.Length} heights)";
        }

        for (int j = 0; j < Rows; j++)
        {
            for (int i = 0; i < Columns; i++)
            {
                parts.Add(ShapePart.Column(new Vector3(i * Spacing, Foot, j * Spacing), Spacing, TopsOf(i, j)));
            }
        }

        return null;
    }
}
