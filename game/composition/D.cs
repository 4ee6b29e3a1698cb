using Engine;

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
        Engine.Log.Info("[" + category + "] " + message);
    }
}
