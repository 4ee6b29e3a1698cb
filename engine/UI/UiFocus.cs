namespace Engine.UI;

/// <summary>
/// Moving a focus between the widgets of a panel without a pointer (a gamepad's stick or pad): which widgets a panel
/// shows, and which one lies next in a direction. Keeps no state; the caller owns the focused widget. GUI pixels,
/// origin top-left, y down. Main thread.
/// </summary>
public static class UiFocus
{
    /// <summary>Fills <paramref name="into"/> (cleared first) with the interactable widgets shown under root, in hierarchy order.</summary>
    public static void Collect(SceneObject root, List<Selectable> into)
    {
        into.Clear();
        if (!root.activeInHierarchy) return;
        foreach (var o in root.SelfAndDescendants())
            if (o.activeInHierarchy && o.GetComponent<Selectable>() is { isActiveAndEnabled: true, interactable: true } s &&
                o.GetComponent<RectLayout>() is { } r && r.screenRect.width > 0 && r.screenRect.height > 0)
                into.Add(s);
    }

    /// <summary>
    /// The widget nearest to <paramref name="from"/> in the direction (x right, y up, as a stick reads), weighing
    /// sideways distance double; <paramref name="from"/> itself when nothing lies that way.
    /// </summary>
    public static Selectable Next(IReadOnlyList<Selectable> candidates, Selectable from, Vector2 direction)
    {
        var guiDirection = Vector2.Normalize(new Vector2(direction.X, -direction.Y));
        var origin = Centre(from);
        Selectable best = from;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var offset = Centre(c) - origin;
            float along = Vector2.Dot(offset, guiDirection);
            if (along <= 1) continue;
            float across = MathF.Abs(offset.X * guiDirection.Y - offset.Y * guiDirection.X);
            float score = along + 2 * across;
            if (score < bestScore) (best, bestScore) = (c, score);
        }
        return best;
    }

    static Vector2 Centre(Selectable s) => s.GetComponent<RectLayout>()?.screenRect.center ?? Vector2.Zero;
}
