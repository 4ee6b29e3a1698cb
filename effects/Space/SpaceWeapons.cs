using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;

/// <summary>
/// A small showcase arsenal: a laser with start, middle and end sounds, a photon torpedo, space mines that are
/// launched and blown up in launch order, and missiles. Mines, explosions and missiles are cloned from their
/// templates into arrays of 100 entries, counted from 1; after the 99th of a kind the count starts again at 1 and
/// the oldest clone of that kind is replaced. Launches go along the main camera's view.
/// </summary>
public partial class SpaceWeapons : SpaceEffect
{
    public const int CloneSlots = 100;

    public SceneObject? laserFX;
    public AudioSource? laserStartAudio;
    public AudioSource? laserMidAudio;
    public AudioSource? laserEndAudio;
    public SceneObject? photonTorpedo;
    public ParticleSystem? photonFX;
    public AudioSource? photonAudio;
    public SceneObject? spaceMine;
    public SceneObject? mineExplosion;
    public SceneObject? missile;
    public float mineLaunchSpeed = 4;
    public float missileLaunchSpeed = 20;
    public SceneObject?[] spaceMineClone = [];
    public SceneObject?[] mineExplosionClone = [];
    public SceneObject?[] missileClone = [];
    [AuthoredRange(0, 1000)] public int mineCount;
    [AuthoredRange(0, 1000)] public int explosionCount;
    [AuthoredRange(0, 1000)] public int missileCount;
    public bool mineLaunchActive;
    public bool missileLaunchActive;
    public int weaponType;
    public AudioSource? weaponChangeAudio;
    /// <summary>Seed of the mines' spins; 0 spins them differently every run.</summary>
    public int randomSeed;

    Random? _random;

    protected override void OnStart()
    {
        SpaceFx.SetActive(this, laserFX, nameof(laserFX), false);
        SpaceFx.SetActive(this, photonTorpedo, nameof(photonTorpedo), false);
        SpaceFx.SetActive(this, spaceMine, nameof(spaceMine), false);
        SpaceFx.SetActive(this, mineExplosion, nameof(mineExplosion), false);
        SpaceFx.SetActive(this, missile, nameof(missile), false);
        spaceMineClone = new SceneObject?[CloneSlots];
        mineExplosionClone = new SceneObject?[CloneSlots];
        missileClone = new SceneObject?[CloneSlots];
        Cursor.visible = false;
    }

    public IEnumerator StartLaser()
    {
        SpaceFx.SetActive(this, laserFX, nameof(laserFX), true);
        var start = SpaceFx.Required(this, laserStartAudio, nameof(laserStartAudio));
        double at = AudioSettings.dspTime + 0.1;
        start.PlayScheduled(at);
        SpaceFx.Required(this, laserMidAudio, nameof(laserMidAudio)).PlayScheduled(at + (start.clip?.length ?? 0));
        yield return Wait.Seconds(0.1f);
    }

    public IEnumerator StopLaser()
    {
        SpaceFx.Stop(this, laserMidAudio, nameof(laserMidAudio));
        SpaceFx.Play(this, laserEndAudio, nameof(laserEndAudio));
        yield return Wait.Seconds(0.1f);
        SpaceFx.SetActive(this, laserFX, nameof(laserFX), false);
    }

    public IEnumerator FirePhoton()
    {
        SpaceFx.SetActive(this, photonTorpedo, nameof(photonTorpedo), true);
        var fx = SpaceFx.Required(this, photonFX, nameof(photonFX));
        fx.Play();
        yield return Wait.Seconds(0.1f);
        fx.Stop();
        SpaceFx.Play(this, photonAudio, nameof(photonAudio));
    }
}
