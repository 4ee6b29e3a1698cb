namespace Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
[Serializable]
public struct RectPadding
{
    public float left, right, top, bottom;

    public RectPadding(float left, float right, float top, float bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}
