namespace Sitework.Engine.Resources;

/// <summary>An image by name; <see cref="Path"/> is the file it was loaded from, when there is one.</summary>
public sealed record Sprite(string Name, string? Path = null);
