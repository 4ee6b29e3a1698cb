using Engine;
using Engine.Composition;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// An optional overlay in the bottom-left corner: the planet's integrity as a number and a bar (what is left of
/// its solid volume: it falls under fire and rises as the planet grows back), and the kill count. The player's own
/// health field never changes, so the bar shows the planet instead. It is drawn after every
/// canvas, so it stands aside while the game is paused (the pause menu, the planet list, an advertisement) or a
/// loading overlay is up. GUI pixels, origin top-left.
/// </summary>
public class PlayerGui : Component
{
    public float _leftPadding = 20;
    public float _bottomPadding = 60;
    [AuthoredRange(0, 4096)] public float _labelWidth = 140;
    [AuthoredRange(0, 4096)] public float _labelHeight = 24;
    [AuthoredRange(0, 4096)] public float _textureWidth = 160;
    [AuthoredRange(0, 4096)] public float _textureHeight = 16;
    [AuthoredRange(-10000, 10000)] public float _killCountOffset = 26;
    public Color _foregroundColor = new(0.2f, 0.9f, 0.3f, 1);
    public Color _backgroundColor = new(0.15f, 0.15f, 0.15f, 0.8f);
    Player? _player;
    Planet? _planet;
    Texture2D? _textureForeground;
    Texture2D? _textureBackground;
    int _killCount = 0;
    // Texts are rebuilt only when their values change, so drawing them allocates nothing.
    int _shownPercent = -1;
    int _shownKills = -1;
    string _integrityText = "", _killText = "";
    readonly GuiStyle _style = new() { wordWrap = true };
    const int FontSize = 14;

    public void Construct(Player player, SignalBus signalBus)
    {
        _player = player;
        _planet = player.Planet?.GetComponent<Planet>();
        _textureForeground = Texture2D.Solid(_foregroundColor);
        _textureBackground = Texture2D.Solid(_backgroundColor);
        signalBus.Subscribe<DestructibleDestroyedSignal>(_ => _killCount++);
        Stats.PublishFor(this, "player.kills", () => _killCount);
    }

    // The bar's textures are made here and go with the overlay.
    protected override void OnDestroy()
    {
        _textureForeground?.Release();
        _textureBackground?.Release();
        _textureForeground = _textureBackground = null;
    }

    protected override void OnGui()
    {
        if (_player is null || _textureForeground is null || _textureBackground is null) return;
        if (GameManager.IsPause() || LoadingOverlay.IsAnyShown) return;
        float integrity = Math.Clamp(_planet is not null && IsAlive(_planet) ? _planet.Integrity : 1, 0, 1);
        // Sized for a 720-pixel-high window and scaled with the window's height, never below that size.
        float k = MathF.Max(1, Screen.height / 720f);
        var label = new Rect(_leftPadding * k, Screen.height - _bottomPadding * k, _labelWidth * k, _labelHeight * k);
        RefreshTexts(integrity);
        _style.fontSize = (int)MathF.Round(FontSize * k);
        Gui.Label(label, _integrityText, _style);
        Gui.Label(new Rect(label.xMin, label.yMin - _killCountOffset * k, label.width, label.height), _killText, _style);
        var bar = new Rect(label.xMax, label.yMin, _textureWidth * k, _textureHeight * k);
        Gui.DrawTexture(bar, _textureBackground);
        Gui.DrawTexture(new Rect(bar.xMin, bar.yMin, integrity * bar.width, bar.height), _textureForeground);
    }

    // The number rounds down, so a scratched planet never reads 100%.
    void RefreshTexts(float integrity)
    {
        int percent = integrity >= 1 ? 100 : Math.Min(99, (int)MathF.Floor(integrity * 100 + 1e-3f));
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            _integrityText = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Planet: {0}%", percent);
        }
        if (_killCount != _shownKills)
        {
            _shownKills = _killCount;
            _killText = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Kill Count: {0}", _killCount);
        }
    }
}
