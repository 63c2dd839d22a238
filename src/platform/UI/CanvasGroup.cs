namespace Heliox.Platform;

/// <summary>
/// Settings for an object and everything below it in the UI tree: <see cref="alpha"/> multiplies the opacity
/// of every piece drawn there (the screen fades are a black panel with a group), <see cref="interactable"/>
/// off makes its controls ignore the pointer and the keyboard, and <see cref="blocksPointer"/> off lets the
/// pointer pass through its pieces to whatever lies behind. Groups inside groups multiply and combine.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>0 (invisible) .. 1 (as drawn).</summary>
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksPointer = true;
}
