/*
 * Launches and detonates numbered clones as routines that run on across frames at each yield.
 * LaunchMine and LaunchMissile advance their own counter, put a clone in that slot and push its
 * rigidbody, if it has one, along the camera's view. ExplodeMine walks the mine slots with a
 * separate counter, which is why mines blow up in launch order. OnStart must have run first, since
 * it allocates the slot arrays.
 */
using System.Collections;
using Engine;
using Engine.Physics;
using Engine.Rendering;

// Mines, their explosions and missiles: clones of the templates, numbered from 1.
public partial class SpaceWeapons
{
    public IEnumerator LaunchMine()
    {
        mineLaunchActive = true;
        mineCount = NextSlot(mineCount);
        var template = SpaceFx.Required(this, spaceMine, nameof(spaceMine));
        var mine = Clone(template, spaceMineClone, mineCount);
        // The generator is created at the first launch and kept, so later mines continue its
        // sequence instead of restarting it.
        var random = _random ??= RandomSeed.Create(randomSeed);
        mine.transform.eulerAngles = new Vector3(random.Next(0, 360), random.Next(0, 360), random.Next(0, 360));
        mine.SetActive(true);
        if (mine.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForce(ViewForward() * mineLaunchSpeed, ForceMode.Impulse);
            body.angularVelocity = InsideUnitSphere(random);
        }
        yield return Wait.Seconds(1);
        mineLaunchActive = false;
    }

    public IEnumerator ExplodeMine()
    {
        int k = NextSlot(explosionCount);
        if (spaceMineClone[k] is not { } mine || mine.isDestroyed)
        {
            Log.Warning($"SpaceWeapons on '{name}': no mine {k} to blow up; launch one first");
            yield break;
        }
        // The counter moves only once a mine is found, so a press with nothing in the slot tries
        // the same number again next time.
        explosionCount = k;
        var explosion = Clone(SpaceFx.Required(this, mineExplosion, nameof(mineExplosion)), mineExplosionClone, k);
        explosion.transform.position = mine.transform.position;
        explosion.SetActive(true);
        mine.SetActive(false);
        yield return Wait.Seconds(3);
        explosion.SetActive(false);
    }

    public IEnumerator LaunchMissile()
    {
        missileLaunchActive = true;
        missileCount = NextSlot(missileCount);
        var shot = Clone(SpaceFx.Required(this, missile, nameof(missile)), missileClone, missileCount);
        shot.SetActive(true);
        shot.GetComponent<Rigidbody>()?.AddForce(ViewForward() * missileLaunchSpeed, ForceMode.Impulse);
        yield return Wait.Seconds(1);
        missileLaunchActive = false;
        yield return Wait.Seconds(9);
        // Runs ten seconds after launch; the local keeps hold of this missile even when later
        // launches have advanced the counter.
        shot.SetActive(false);
    }

    // Counters run 1 … 99, then wrap to 1.
    static int NextSlot(int count) => count + 1 >= CloneSlots ? 1 : count + 1;

    // A clone beside its template, at the template's place; an older clone in the slot makes room.
    static SceneObject Clone(SceneObject template, SceneObject?[] slots, int slot)
    {
        if (slots[slot] is { } old) Destroy(old);
        var t = template.transform;
        var clone = Instantiate(template, t.position, t.rotation, t.parent);
        slots[slot] = clone;
        return clone;
    }

    Vector3 ViewForward() => (Camera.main ?? throw new InvalidOperationException($"SpaceWeapons on '{name}' needs a main camera to aim along"))
        .transform.forward;

    /// <summary>
    /// Draws points in the cube from -1 to 1 until one lies in the unit sphere: (0.5, 0.5, 0.5) has
    /// squared length 0.75 and is kept, (0.9, 0.9, 0.9) has 2.43 and is redrawn.
    /// </summary>
    static Vector3 InsideUnitSphere(Random random)
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1) return v;
        }
    }
}
