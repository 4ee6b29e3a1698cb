namespace Engine.UI;

/// <summary>
/// Fills an <see cref="Image"/> (a bar or a radial pie, by the image's <see cref="Image.fill"/>) from 0 to 1 over
/// <see cref="duration"/> seconds, or shows a <see cref="value"/> set from code; an optional label shows the
/// percentage ("42%"). Main thread; applies its value before the UI draws.
/// </summary>
public sealed class ProgressFill : Component
{
    /// <summary>The image whose fill amount this drives; when empty, the image of the same object.</summary>
    public Image? image;
    /// <summary>Shows the value as a whole percentage when set.</summary>
    public Text? label;
    /// <summary>Seconds a timed fill takes from empty to full.</summary>
    public float duration = 1f;
    /// <summary>Starts a timed fill when the object first runs.</summary>
    public bool playOnStart;
    /// <summary>Starts again from empty when a timed fill completes.</summary>
    public bool loop;
    /// <summary>Counts real seconds, so the fill goes on while the game is paused or slowed.</summary>
    public bool useUnscaledTime;
    /// <summary>Raised once when a timed fill reaches full.</summary>
    public UiEvent onFilled = new();

    float _value;
    float _elapsed;

    /// <summary>The shown fraction, 0 to 1; setting it stops a timed fill.</summary>
    public float value
    {
        get => _value;
        set
        {
            isPlaying = false;
            _value = Maths.Clamp01(float.IsNaN(value) ? 0 : value);
            Apply();
        }
    }

    /// <summary>True while a timed fill runs.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Starts a timed fill from empty; with <paramref name="seconds"/> it also sets <see cref="duration"/>.</summary>
    public void Play(float? seconds = null)
    {
        if (seconds is { } s) duration = s;
        _elapsed = 0;
        _value = 0;
        isPlaying = true;
        Apply();
    }

    /// <summary>Stops a timed fill where it is.</summary>
    public void Stop() => isPlaying = false;

    protected internal override void OnStart()
    {
        if (playOnStart) Play();
        else Apply();
    }

    protected internal override void OnFrame()
    {
        if (!isPlaying) return;
        _elapsed += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        // A fill of n equal frames must end on its n-th frame despite float sums.
        if (duration <= 0 || _elapsed >= duration * (1 - 1e-5f)) Complete();
        else _value = _elapsed / duration;
        Apply();
    }

    void Complete()
    {
        if (loop && duration > 0)
        {
            _elapsed = Math.Max(0, _elapsed - duration);
            _value = _elapsed / duration;
        }
        else
        {
            _value = 1;
            isPlaying = false;
        }
        onFilled.Invoke();
    }

    void Apply()
    {
        var target = image ?? GetComponent<Image>();
        if (target is not null) target.fillAmount = _value;
        if (label is not null) label.text = PercentText(_value);
    }

    /// <summary>A fraction as the label shows it: a whole percentage, rounded down so "100%" means full.</summary>
    public static string PercentText(float fraction) => $"{(int)MathF.Floor(Maths.Clamp01(fraction) * 100 + 1e-4f)}%";
}
