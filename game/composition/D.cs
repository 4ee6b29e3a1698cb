using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Kestrune;

/// <summary>
/// The game core's category logger. Only its static operations are used; the switches are process-wide and
/// stay as initialised unless a developer flips them while debugging. Main thread.
/// </summary>
public class D : Component
{
    public enum Category
    {
        Default = 0,
        Input = 1,
        Installer = 2,
        Analytics = 3,
    }

    /// <summary>Log every category, whatever <see cref="categoriesShow"/> holds.</summary>
    public static bool all;

    /// <summary>Also log the lines marked debug-only.</summary>
    public static bool debug;

    public static List<Category> categoriesShow = [Category.Default, Category.Input, Category.Installer, Category.Analytics];

    public static void Log(string message, Category category, bool debugOnly)
    {
        if (!all && !categoriesShow.Contains(category)) return;
        if (debugOnly && !debug) return;
        // The installers' lines come on every scene load: chatter that the console shows only when verbose.
        Engine.Log.Write(category == Category.Installer ? LogLevel.Debug : LogLevel.Info, "[" + category + "] " + message);
    }

    /// <summary>Drops a small collider-less sphere at a point (parent-local when <paramref name="local"/>), to see positions while debugging.</summary>
    public static SceneObject DebugMarker(Vector3 pos, bool local, Transform? parent, Color? color = null)
    {
        var tint = color ?? new Color(0, 1, 0, 1);
        var marker = new SceneObject("DebugMarker");
        marker.SetActive(false);
        marker.AddComponent<MeshFilter>().mesh = MeshPrimitives.Sphere(0.5f, tint);
        marker.AddComponent<MeshRenderer>().material = new Material(ShaderLibrary.Lit) { color = tint };
        marker.AddComponent<SphereCollider>().enabled = false;
        if (parent is not null) marker.transform.SetParent(parent, worldPositionStays: false);
        else SceneRunner.Current?.ActiveScene.AddRoot(marker);
        if (local) marker.transform.localPosition = pos;
        else marker.transform.position = pos;
        marker.SetActive(true);
        return marker;
    }
}
