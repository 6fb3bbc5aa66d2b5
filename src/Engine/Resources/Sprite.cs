namespace Sitework.Engine.Resources;

/// <summary>An image found among the resources: its name (the file name without extension) and the
/// file the renderer loads it from.</summary>
public sealed record Sprite(string Name, string FilePath);
