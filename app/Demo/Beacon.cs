using System.Collections;
using Engine;

namespace Kestrune.App.Demo;

/// <summary>Blinks on a routine: every interval of game time it flips its light object and counts the blink.</summary>
public sealed class Beacon : Component
{
    public float interval = 0.5f;
    public SceneObject? light;
    public Color color = Color.white;

    /// <summary>Blinks so far; published as "demo.blinks" for the run report.</summary>
    public int blinks;

    protected override void OnStart() => StartRoutine(Blink());

    IEnumerator Blink()
    {
        while (true)
        {
            yield return Wait.Seconds(interval);
            blinks++;
            Stats.Add("demo.blinks");
            light?.SetActive(!light.activeSelf);
        }
    }
}
