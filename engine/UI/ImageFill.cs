namespace Engine.UI;

/// <summary>How an image shows a part of itself: all of it, or a bar filled to <see cref="Image.fillAmount"/>.</summary>
public enum ImageFill
{
    None,
    /// <summary>Filled from the left edge (from the right with <see cref="Image.fillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>Filled from the bottom edge (from the top with <see cref="Image.fillFromEnd"/>).</summary>
    Vertical,
    /// <summary>A pie filled clockwise from the top (anticlockwise with <see cref="Image.fillFromEnd"/>), in the image's
    /// colour; the sprite is not drawn.</summary>
    Radial,
}
