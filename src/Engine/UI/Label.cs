using System.Numerics;

namespace Sitework.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A colour as four bytes, as the widgets and renderers use it.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Red = new(255, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(A * alpha, 0, 255) };

    public static Rgba Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public Vector4 ToVector() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}

/// <summary>A text widget.</summary>
public sealed class Label : Widget
{
    public Label() => CatchesPointer = false;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 24;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Break long text into lines that fit the widget's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A dark rim around the glyphs, for text over the 3D view.</summary>
    public bool Shadow { get; set; }
}
