using System.Collections;
using System.Reflection;
using Engine;
using Engine.Rendering;

/// <summary>
/// One effect of the effects showcase: an inactive object whose children are the effect, the name and trigger the
/// showcase shows, and what its "Fire" does. Effects that answer "Fire1" themselves need nothing here; for the
/// others <see cref="routines"/> lists the routines started on each press, in turn. Main thread.
/// </summary>
public class ShowcaseStation : Component
{
    public string title = "";
    /// <summary>How the effect is set off, as the showcase tells the player.</summary>
    public string trigger = "";
    /// <summary>Routines started by the showcase's Fire, one per press, round and round (comma-separated).</summary>
    public string routines = "";
    /// <summary>What each of <see cref="routines"/> does, as the player is told (comma-separated, in the same order).</summary>
    public string steps = "";
    /// <summary>Shown when fired (a charge beam that nothing else switches on).</summary>
    public SceneObject? showOnFire;
    /// <summary>Plays every particle system of the station when fired.</summary>
    public bool playParticles;
    /// <summary>How long one firing plays, for the showcase's progress bar; 0 shows none.</summary>
    public float sequenceSeconds;

    int _next;

    string[] Routines => routines.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Whether the showcase starts this station's routines on "Fire1" (else the effect answers it).</summary>
    public bool firesOnButton => Routines.Length > 0;

    /// <summary>Whether Fire goes through several routines in turn.</summary>
    public bool cycles => Routines.Length > 1;

    /// <summary>The routine the next Fire starts, or null when the effect answers "Fire1" itself.</summary>
    public string? NextRoutine => Routines is { Length: > 0 } r ? r[_next % r.Length] : null;

    /// <summary>What the next Fire does, in the player's words (the routine's name when no step names it).</summary>
    public string? NextStep
    {
        get
        {
            var names = steps.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            return NextRoutine is null ? null : names.Length > 0 ? names[_next % names.Length] : NextRoutine;
        }
    }

    /// <summary>Sets the effect off with the next routine of the list. An effect that answers "Fire1" itself has
    /// already seen the press (a click on the Fire button is one too), so nothing more is started for it.</summary>
    public void Fire()
    {
        if (NextRoutine is not { } routine) return;
        _next++;
        if (showOnFire is not null) showOnFire.SetActive(true);
        if (playParticles) ParticleSystem.PlayAll(sceneObject);
        if (Owner(routine) is { } owner) owner.StartRoutine(routine);
        else Log.Warning($"showcase station '{title}': no effect in it has a routine named {routine}");
    }

    Component? Owner(string routine)
    {
        foreach (var c in GetComponentsInChildren<Component>())
        {
            var m = c.GetType().GetMethod(routine, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(IEnumerator)) return c;
        }
        return null;
    }
}
