using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune.App;

/// <summary>
/// --render-icons: plays every scene of the build in a square window for a moment, with its interface hidden, and
/// saves the middle of the last frame as the scene's icon, content/resources/PlanetsIcons/NAME.png. A scene that
/// fails is reported and skipped; the others still get their icons. Main thread.
/// </summary>
public sealed class IconRenderer
{
    public const int WindowSize = 720;
    public const int IconSize = 256;
    /// <summary>Frames a scene plays before its picture is taken; fixed-step frames wait for the planet's jobs.</summary>
    public const int SettleFrames = 45;
    /// <summary>Share of the window's side kept around its centre.</summary>
    public const float CropShare = 0.72f;

    readonly ContentSceneProvider _scenes;
    readonly TextWriter _out;
    readonly TextWriter _err;

    public IconRenderer(ContentSceneProvider scenes, TextWriter output, TextWriter error)
    {
        _scenes = scenes;
        _out = output;
        _err = error;
    }

    /// <summary>Renders the icons of the named scenes (all of the build when empty); returns the exit code.</summary>
    public int Run(IReadOnlyList<string>? only = null)
    {
        if (!RaylibRenderBackend.HasDisplay)
        {
            _err.WriteLine("error: --render-icons needs a display to draw on (set DISPLAY, or run under Xvfb)");
            return 1;
        }
        var folder = Path.Combine(_scenes.Root, Resources.Folder, "PlanetsIcons");
        Directory.CreateDirectory(folder);
        Screen.width = Screen.height = WindowSize;
        Kits.Analytics.AnalyticsSdk.DeliveryEnabled = false;
        int failed = 0;
        var scenes = only is { Count: > 0 } ? only : _scenes.SceneNames;
        using (var runner = new SceneRunner(_scenes, AppOptions.DefaultFrameTime) { FixedFrameTime = AppOptions.DefaultFrameTime })
        {
            runner.AddModule(new InputModule(new ScriptedInputSource()));
            runner.AddModule(new AudioModule(AudioOutput.Silent));
            var window = RenderModule.CreateWindow(new WindowOptions { width = WindowSize, height = WindowSize });
            runner.AddModule(window);
            runner.AddModule(new UiModule());
            foreach (var scene in scenes)
                if (!RenderOne(runner, window, scene, folder)) failed++;
        }
        _out.WriteLine($"rendered {scenes.Count - failed} icons into {folder}{(failed > 0 ? $", {failed} failed" : "")}");
        return failed == 0 ? 0 : 1;
    }

    bool RenderOne(SceneRunner runner, RenderModule window, string scene, string folder)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"kestrune-icon-{Environment.ProcessId}.png");
        try
        {
            runner.LoadSceneNow(scene);
            HideInterface(runner.ActiveScene);
            long before = runner.ExceptionCount;
            for (int i = 0; i < SettleFrames; i++) runner.RunFrame(AppOptions.DefaultFrameTime);
            window.Backend.CaptureScreenshot(shot);
            runner.RunFrame(AppOptions.DefaultFrameTime);
            if (runner.ExceptionCount > before) throw new InvalidOperationException($"{runner.ExceptionCount - before} exceptions while it played");
            var icon = Crop(Texture2D.LoadFromFile(shot), CropShare, IconSize);
            var target = Path.Combine(folder, scene + ".png");
            icon.SaveToPng(target);
            _out.WriteLine($"icon of '{scene}': {ContentRoot.Describe(target)}");
            return true;
        }
        catch (Exception e)
        {
            _err.WriteLine($"error: the icon of '{scene}' was not rendered: {e.Message}");
            return false;
        }
        finally { File.Delete(shot); }
    }

    // Canvases and the health overlay stay out of the picture, and the interface manager does not look for the
    // icons being made.
    static void HideInterface(Scene scene)
    {
        foreach (var obj in scene.AllObjects())
        {
            if (obj.GetComponent<Canvas>() is not null) obj.SetActive(false);
            if (obj.GetComponent<UIManager>() is { } ui) ui.enabled = false;
            if (obj.GetComponent<PlayerGui>() is { } hud) hud.enabled = false;
        }
    }

    /// <summary>The centre square of <paramref name="share"/> of the picture's shorter side, scaled to size × size by averaging.</summary>
    public static Texture2D Crop(Texture2D picture, float share, int size)
    {
        int side = Math.Max(1, (int)(Math.Min(picture.width, picture.height) * share));
        int x0 = (picture.width - side) / 2, y0 = (picture.height - side) / 2;
        var icon = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                icon.SetPixel(x, y, Average(picture, x0 + x * side / size, y0 + y * side / size, Math.Max(1, side / size)));
        icon.Apply();
        return icon;
    }

    static Color Average(Texture2D p, int x, int y, int n)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var c = p.GetPixel(Math.Min(p.width - 1, x + i), Math.Min(p.height - 1, y + j));
                r += c.r; g += c.g; b += c.b; a += c.a;
            }
        float k = 1f / (n * n);
        return new Color(r * k, g * k, b * k, a * k);
    }
}
