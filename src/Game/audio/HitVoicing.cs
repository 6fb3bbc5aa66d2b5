using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Audio;

/// <summary>
/// Picks the pitch of each knock heard on the site: a harder blow sounds deeper and bigger, and
/// each one is set a little off the one before (a walk over a fixed pattern), so two knocks in a
/// row never sound alike, whoever made them. One per scene.
/// </summary>
public sealed class HitVoicing
{
    /// <summary>Consecutive knocks differ in pitch by at least this share.</summary>
    public const float LeastStep = 0.035f;

    // Offsets that never repeat their neighbour; walked in order, so a run of knocks sounds like
    // stones of different sizes rather than one sample played again.
    private static readonly float[] Offsets = [0f, 0.07f, -0.05f, 0.11f, -0.09f, 0.03f, -0.12f, 0.08f, -0.02f, 0.13f, -0.07f, 0.05f];

    private int next;
    private float last = float.NaN;

    public static HitVoicing Of(Scene scene) => scene.GetService(() => new HitVoicing());

    /// <summary>The pitch for a blow of <paramref name="strength"/> (0 a tap, 1 full force).</summary>
    public float PitchFor(float strength)
    {
        float s = Math.Clamp(strength, 0f, 1f);
        float pitch = (1.15f - (0.3f * s)) * (1f + Offsets[next]);
        next = (next + 1) % Offsets.Length;
        if (!float.IsNaN(last) && MathF.Abs(pitch - last) < LeastStep * last)
        {
            pitch = last * (pitch >= last ? 1f + LeastStep : 1f - LeastStep);
        }

        last = pitch;
        return pitch;
    }

    /// <summary>The material a building piece sounds of, from its surface: concrete rings harder than brick and plaster.</summary>
    public static string MaterialOf(SceneObject piece) => piece.Get<Renderer>()?.Material.Texture switch
    {
        "concrete" => GameSounds.Materials.Concrete,
        _ => GameSounds.Materials.Brick,
    };
}
