using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Engine.Rendering;

public enum Shape
{
    Box,
    Cylinder,
    Sphere,
    Plane,
    Custom,
}

/// <summary>The look of a surface: a colour, an optional texture by name, and where the texture sits on it.</summary>
public sealed class Material
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>
    /// A texture name the desktop knows how to make, or null for a plain colour: "asphalt", "stripes",
    /// "grass", "concrete", "brick", "gravel", "dirt", "wood", "metal" repeat at their own size in
    /// metres; "arrow" (pointing forward, -Z on a top face) stretches once over each face. Textures
    /// are painted in their own colours; <see cref="Color"/> tints them (white shows them as painted).
    /// </summary>
    public string? Texture { get; set; }

    /// <summary>Where the texture starts, in texture lengths; changing it scrolls the texture.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>
    /// Lays the texture once over each face (times <see cref="TextureScale"/>) instead of at its own
    /// size in metres: blocks of one size laid side by side then continue each other's pattern.
    /// </summary>
    public bool TextureOncePerFace { get; set; }

    /// <summary>Light of its own, for glowing markers.</summary>
    public float Emission { get; set; }

    /// <summary>How metallic the surface looks, 0 matte to 1 polished: a sun highlight and a little sky reflected.</summary>
    public float Shine { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>
/// A triangle mesh made in code (a ramp, a roof, a machine part). Without normals it is drawn flat
/// shaded; with them (one per vertex) it is drawn smooth. Vertex colours, when given, multiply the
/// material's colour, so one mesh can carry a part's several paints.
/// </summary>
public sealed class Mesh
{
    public required Vector3[] Vertices { get; init; }

    public required int[] Triangles { get; init; }

    public Vector2[]? TexCoords { get; init; }

    public Vector3[]? Normals { get; init; }

    public Rgba[]? Colors { get; init; }

    /// <summary>
    /// True for a mesh whose corners are rewritten in place while the scene runs (ground being dug):
    /// its corners, normals and colours are sent again whenever <see cref="Revision"/> moves on, its
    /// triangles never change, and it is drawn on its own rather than merged with still scenery.
    /// </summary>
    public bool Changes { get; init; }

    /// <summary>Counts the rewrites of a changing mesh.</summary>
    public int Revision { get; private set; }

    /// <summary>Says that the corners, normals or colours of a changing mesh were rewritten.</summary>
    public void MarkChanged() => Revision++;
}

/// <summary>
/// Draws its object as a primitive shape scaled by the transform (a unit box, a unit cylinder
/// standing on Y, ...), or as a custom mesh. Several materials paint the shape's face groups in
/// turn, the last one painting every group left: a box's groups are top, front (-Z), back, right,
/// left, bottom; a cylinder's are side, top cap, bottom cap; a sphere, a plane or a custom mesh is
/// one group.
/// </summary>
public sealed class Renderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;

    public Mesh? Mesh { get; set; }

    /// <summary>Size of the shape before the transform's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the shape from the object's origin, in its own space.</summary>
    public Vector3 Center { get; set; }

    public List<Material> Materials { get; } = [new Material()];

    public Material Material => Materials[0];

    public bool CastsShadow { get; set; } = true;

    public bool Visible { get; set; } = true;

    public Renderer Colored(Rgba color)
    {
        Material.Color = color;
        return this;
    }
}
