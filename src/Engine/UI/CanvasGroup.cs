using Sitework.Engine.Scenes;

namespace Sitework.Engine.UI;

/// <summary>Fades a whole group of widgets and makes its controls inert or see-through as one.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the group's widgets catch the pointer at all.</summary>
    public bool CatchesPointer { get; set; } = true;
}
