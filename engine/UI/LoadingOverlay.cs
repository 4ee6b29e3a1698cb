namespace Engine.UI;

/// <summary>
/// A full-screen loading overlay: a dimmed backdrop that swallows the pointer, a title, a progress bar with its
/// percentage and a spinner, on a canvas above every other. Show it, let one frame draw, then prepare (a scene,
/// compute kernels) and report <see cref="progress"/>; <see cref="Hide"/> removes it. Main thread.
/// </summary>
public sealed class LoadingOverlay : Component
{
    /// <summary>Sorting order of the overlay's canvas: above game menus.</summary>
    public const int SortingOrder = 1000;

    public Text? title;
    public ProgressFill? bar;
    public Rotator? spinner;
    /// <summary>When set, read each frame as the progress (0 to 1).</summary>
    public Func<float>? progressSource;

    int _hideAfterLoadFrames = -1;
    static readonly List<LoadingOverlay> Shown = new();

    /// <summary>Whether a loading overlay is up; immediate-mode overlays of the game stand aside for it.</summary>
    public static bool IsAnyShown
    {
        get
        {
            foreach (var overlay in Shown)
                if (!overlay.isDestroyed && overlay.isActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>The bar's fraction, 0 to 1.</summary>
    public float progress
    {
        get => bar?.value ?? 0;
        set { if (bar is not null) bar.value = value; }
    }

    /// <summary>Shows an overlay in the active scene; <paramref name="keepAcrossSceneLoad"/> lets it outlive a scene load.</summary>
    public static LoadingOverlay Show(string text = "Loading", bool keepAcrossSceneLoad = false)
    {
        var runner = SceneRunner.Current ?? throw new InvalidOperationException("no scene runner is running");
        var canvas = UiFactory.CreateCanvas("LoadingOverlay", ReferenceSize, 0.5f, SortingOrder);
        var overlay = Build(canvas);
        overlay.title!.text = text;
        runner.ActiveScene.AddRoot(canvas.sceneObject);
        if (keepAcrossSceneLoad) SceneObject.DontDestroyOnLoad(canvas.sceneObject);
        return overlay;
    }

    /// <summary>Loads a scene behind an overlay, which goes away once the new scene has run <paramref name="framesAfterLoad"/> frames.</summary>
    public static LoadingOverlay LoadScene(string sceneName, int framesAfterLoad = 2)
    {
        var overlay = Show("Loading", keepAcrossSceneLoad: true);
        overlay.progress = 0.1f;
        overlay._hideAfterLoadFrames = Math.Max(1, framesAfterLoad);
        SceneRunner.Current!.SceneLoaded += overlay.OnSceneLoaded;
        SceneManager.LoadScene(sceneName);
        return overlay;
    }

    /// <summary>Removes the overlay and its canvas.</summary>
    public void Hide()
    {
        if (SceneRunner.Current is { } runner) runner.SceneLoaded -= OnSceneLoaded;
        Destroy(transform.root.sceneObject);
    }

    void OnSceneLoaded(Scene scene)
    {
        SceneRunner.Current!.SceneLoaded -= OnSceneLoaded;
        progress = 0.9f;
        StartRoutine(HideAfterFrames(_hideAfterLoadFrames));
    }

    System.Collections.IEnumerator HideAfterFrames(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
        progress = 1;
        Hide();
    }

    protected internal override void OnEnable() => Shown.Add(this);

    protected internal override void OnDisable() => Shown.Remove(this);

    protected internal override void OnFrame()
    {
        if (progressSource is null) return;
        try { progress = progressSource(); }
        catch (Exception e)
        {
            Failures.Report($"progress source of {Failures.Describe(this)}", e);
            progressSource = null;
        }
    }

    protected internal override void OnDestroy()
    {
        Shown.Remove(this);
        if (SceneRunner.Current is { } runner) runner.SceneLoaded -= OnSceneLoaded;
    }

    static LoadingOverlay Build(Canvas canvas)
    {
        var root = canvas.transform;
        var backdrop = UiFactory.CreateImage("Backdrop", root, default, new Color(0.02f, 0.03f, 0.07f, 0.92f));
        backdrop.rectLayout!.Stretch();
        var overlay = canvas.sceneObject.AddComponent<LoadingOverlay>();
        overlay.title = UiFactory.CreateText("Title", root, new Rect(200, 230, 400, 40), "", 26, TextAnchor.MiddleCenter, Color.white);
        overlay.title.raycastTarget = false;
        overlay.bar = UiFactory.CreateProgressBar("Bar", root, new Rect(200, 290, 400, 18), new Color(0.35f, 0.75f, 1f, 1f),
                                                  new Color(1, 1, 1, 0.15f));
        overlay.bar.useUnscaledTime = true;
        var spinner = UiFactory.CreateImage("Spinner", root, new Rect(386, 340, 28, 28), new Color(0.35f, 0.75f, 1f, 1f));
        spinner.raycastTarget = false;
        overlay.spinner = spinner.sceneObject.AddComponent<Rotator>();
        // Laid out on the 800 x 600 reference screen, then anchored to its centre so a wide window keeps them centred.
        foreach (var part in new Component[] { overlay.title, overlay.bar, spinner })
            if (part.GetComponent<RectLayout>() is { } rect) KeepCentred(rect, ReferenceSize);
        return overlay;
    }

    static readonly Vector2 ReferenceSize = new(800, 600);

    static void KeepCentred(RectLayout rect, Vector2 reference)
    {
        var r = rect.canvasRect;
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(r.width, r.height);
        rect.anchoredPosition = centre - reference / 2;
    }
}
