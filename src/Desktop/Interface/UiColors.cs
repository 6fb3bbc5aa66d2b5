using Sitework.Engine.UI;

namespace Sitework.Desktop.Interface;

/// <summary>Colour arithmetic of the interface: tints multiply, group opacity scales alpha.</summary>
public static class UiColors
{
    /// <summary>
    /// A widget's colour as drawn: its own colour times the tint of the button it belongs to (white
    /// when none), with alpha scaled by the opacity of its canvas groups.
    /// </summary>
    public static Rgba Final(Rgba color, Rgba tint, float groupAlpha)
    {
        float alpha = Math.Clamp(float.IsFinite(groupAlpha) ? groupAlpha : 0f, 0f, 1f);
        return new Rgba(
            Mul(color.R, tint.R),
            Mul(color.G, tint.G),
            Mul(color.B, tint.B),
            (byte)MathF.Round(Mul(color.A, tint.A) * alpha));
    }

    /// <summary>The dark rim drawn under shadowed text: black at a share of the text's own alpha.</summary>
    public static Rgba ShadowOf(Rgba text) => new(0, 0, 0, (byte)(text.A * 0.7f));

    /// <summary>Channel product in bytes, rounded, so that white times a colour is that colour exactly.</summary>
    public static byte Mul(byte a, byte b) => (byte)(((a * b) + 127) / 255);
}
