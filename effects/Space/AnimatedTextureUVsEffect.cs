using Engine;
using Engine.Rendering;

/// <summary>
/// Base of the texture-atlas animations: shows one cell of a <see cref="_uvTieX"/> × <see cref="_uvTieY"/> atlas on
/// the object's renderer, <see cref="_fps"/> cells a second of game time since the scene loaded, left to right and
/// rows from the top down; the material is touched only when the cell changes. Without a renderer it switches off.
/// </summary>
public abstract class AnimatedTextureUVsEffect : SpaceEffect
{
    public int _uvTieX = 1;
    public int _uvTieY = 1;
    public int _fps = 10;
    public Vector2 _size;
    public Renderer? _myRenderer;
    public int _lastIndex = -1;

    protected override void OnStart()
    {
        _size = new Vector2(1f / _uvTieX, 1f / _uvTieY);
        _myRenderer = GetComponent<Renderer>();
        if (_myRenderer is null) enabled = false;
    }

    protected override void OnFrame()
    {
        int cells = _uvTieX * _uvTieY;
        if (cells <= 0 || _myRenderer?.material is not { } material) return;
        int index = (int)(Time.timeSinceSceneLoad * _fps) % cells;
        if (index == _lastIndex) return;
        var offset = new Vector2(_size.X * (index % _uvTieX), 1 - _size.Y - _size.Y * (index / _uvTieX));
        material.SetTextureOffset("_MainTex", offset);
        material.SetTextureScale("_MainTex", _size);
        _lastIndex = index;
    }
}
