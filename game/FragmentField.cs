using Engine;
using Engine.Rendering;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// The pieces of the planet in flight. It searches the planet for regions cut off from its core and lets each fly
/// as a <see cref="Fragment"/> with the planet's spin and the push of the blast that cut it (specks too small to fly
/// go in a puff of dust); pieces are carved by every weapon through the terraformer and split again the same way.
/// A piece that drifts beyond <see cref="leaveDistance"/> leaves the scene and adds a rock to the belt; a cap on
/// their number and samples recycles the oldest. When the planet is taken apart it breaks into
/// <see cref="breakUpPieces"/> pieces of itself. Lives on the game rig, which stays when the planet goes. Main thread.
/// </summary>
public class FragmentField : Component
{
    /// <summary>Pieces in flight at most; the oldest goes first.</summary>
    [AuthoredRange(0, 512)] public int maxFragments = 48;
    /// <summary>Solid samples all pieces may hold together; the oldest go first.</summary>
    [AuthoredRange(1, 10000000)] public int maxSamples = 90000;
    /// <summary>Distance from the planet's centre beyond which a piece leaves the scene.</summary>
    public float leaveDistance = 160;
    /// <summary>Samples a piece needs to fly; smaller ones puff into dust.</summary>
    [AuthoredRange(0, 1000000)] public int minSamples = 12;
    /// <summary>Speed of the push a cut gives a piece, plus a share of the blast's radius.</summary>
    public float pushSpeed = 3;
    /// <summary>Pieces the planet breaks into when it is taken apart, and their outward speed.</summary>
    public int breakUpPieces = 36;
    public float breakUpSpeed = 9;
    /// <summary>Milliseconds of a frame spent making the pieces of a break-up; the rest wait for the next frame.</summary>
    public float breakUpBudgetMs = 1;
    /// <summary>Dust shown where a speck vanished.</summary>
    public ParticleSystem? dust;

    Player? _player;
    Planet? _planet;
    WeaponManager? _weaponManager;
    IslandDetector? _detector;
    Orbolith? _world;
    readonly List<Fragment> _fragments = new();
    readonly Queue<(IslandCut cut, Island island, FragmentPlan? plan, Vector3 velocity, Vector3 spin, float separation, int group)> _waiting = new();
    int _breakUps;
    // Pieces of a break-up start packed together: they pass through each other until they have spread out.
    const float BreakUpSeparation = 1.5f;
    Quaternion _previousRotation = Quaternion.Identity;
    Vector3 _planetSpin;

    /// <summary>Islands cut off since the scene started (pieces of a break-up included).</summary>
    public int Split { get; private set; }

    /// <summary>Specks that vanished in dust.</summary>
    public int Specks { get; private set; }

    /// <summary>Pieces that left the scene far out, each adding a rock to the belt.</summary>
    public int Departed { get; private set; }

    public IReadOnlyList<Fragment> Fragments => _fragments;

    public int Samples => _fragments.Sum(f => IsAlive(f) ? f.SampleCount : 0);

    /// <summary>Pieces of a break-up still to be found, made or put in the scene.</summary>
    public int Waiting => _waiting.Count + _unplaced.Count + (_breakingUp is null ? 0 : 1);

    public void Init(Player player, Planet? planet, WeaponManager weaponManager)
    {
        _player = player;
        _planet = planet;
        _weaponManager = weaponManager;
        Stats.PublishFor(this, "fragments.alive", () => IsAlive(this) ? _fragments.Count(IsAlive) : 0);
        Stats.PublishFor(this, "fragments.split", () => IsAlive(this) ? Split : 0);
        Stats.PublishFor(this, "fragments.voxels", () => IsAlive(this) ? Samples : 0);
        if (planet is null) return;
        _world = planet.GetComponent<Orbolith>();
        if (_world is null) return;
        // A break-up runs code that nothing else runs: compiled now in the background, not in the frame it first happens.
        CodeWarmUp.Start(typeof(FragmentField).Assembly, typeof(Fragment).Assembly, typeof(PlanetShards).Assembly, typeof(Component).Assembly);
        _detector = planet.GetComponent<IslandDetector>() ?? planet.sceneObject.AddComponent<IslandDetector>();
        _detector.minSamples = minSamples;
        _detector.Cut += OnCut;
        planet.TakenApart += BreakUp;
        _previousRotation = planet.transform.rotation;
    }

    protected override void OnDestroy()
    {
        if (_detector is not null) _detector.Cut -= OnCut;
        if (_planet is not null) _planet.TakenApart -= BreakUp;
    }

    protected override void OnFrame()
    {
        TrackPlanetSpin();
        MakeWaiting();
        var centre = PlanetCentre;
        for (int i = _fragments.Count - 1; i >= 0; i--)
        {
            var f = _fragments[i];
            if (!IsAlive(f))
            {
                Forget(i);
                continue;
            }
            if (Vector3.Distance(f.transform.position, centre) > leaveDistance)
            {
                // Far out, the piece joins the belt as a rock of about its size.
                _weaponManager?.AddAsteroids(1, MathF.Min(3, MathF.Cbrt(f.SampleCount) * 0.25f), false);
                Departed++;
                Destroy(f.sceneObject);
                Forget(i);
            }
        }
    }

    Vector3 PlanetCentre => IsAlive(_planet) ? _planet!.transform.position : Vector3.Zero;

    // The planet's angular velocity from its turn since the last frame.
    void TrackPlanetSpin()
    {
        if (!IsAlive(_planet) || Time.deltaTime <= 0) return;
        var now = _planet!.transform.rotation;
        var delta = now * Quaternion.Inverse(_previousRotation);
        _previousRotation = now;
        if (delta.W < 0) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1, 1));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        _planetSpin = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * angle / Time.deltaTime : Vector3.Zero;
    }

    void OnCut(IslandCut cut)
    {
        var source = cut.Source.transform;
        var sourceFragment = cut.Source.GetComponent<Fragment>();
        var terraformer = _player?.Terraformer;
        bool blast = terraformer is not null && Time.time - terraformer.lastHitTime < 2;
        for (int i = 0; i < cut.Split.Islands.Count; i++)
        {
            var island = cut.Split.Islands[i];
            var plan = cut.Plans?[i];
            var centroid = source.TransformPoint(plan?.Centroid ?? Centroid(cut, island));
            var inherited = sourceFragment is not null ? sourceFragment.VelocityAt(centroid)
                : Vector3.Cross(_planetSpin, centroid - source.position);
            var spin = sourceFragment?.Body?.angularVelocity ?? _planetSpin;
            var outward = SafeNormal(centroid - PlanetCentre, Vector3.UnitY);
            var push = outward;
            var turn = Vector3.Zero;
            float speed = pushSpeed;
            if (blast)
            {
                var hit = terraformer!.lastHit;
                push = SafeNormal(outward * 0.6f + SafeNormal(centroid - hit, outward) * 0.4f, outward);
                speed += 0.25f * terraformer.lastRadius;
                // The blast strikes the piece off its centre, so it tumbles away.
                turn = Vector3.Cross(SafeNormal(hit - centroid, -outward), push);
            }
            if (turn.LengthSquared() < 0.04f) turn = Vector3.Cross(outward, MathF.Abs(outward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            Spawn(cut, island, inherited + push * speed, spin + SafeNormal(turn, Vector3.UnitX) * 0.7f, plan: plan);
        }
        foreach (var speck in cut.Split.Specks) Puff(source.TransformPoint(Centroid(cut, speck)), speck.Count);
        Specks += cut.Split.Specks.Count;
    }

    // The end of the planet: its whole body breaks into pieces around seeds spread through it. The workers find
    // each sample's piece while the planet is out of play; the pieces are then made a few each frame.
    void BreakUp()
    {
        if (_detector is null || _planet is null || breakUpPieces <= 0) return;
        float radius = _world?.radius ?? 24;
        _breakingUp = _detector.BeginPartition(BreakUpSeeds(breakUpPieces, radius));
        if (SceneRunner.Current?.ReplaysExactly ?? false) QueueBreakUp();
    }

    IslandDetector.PartitionRequest? _breakingUp;
    // Where the impact that takes the planet apart struck, if one does: its pieces fly from there.
    Vector3? _impact;

    /// <summary>
    /// The coming break-up is an impact's at this point (world frame): on top of spreading out, the pieces drift on
    /// along the blow, and those near the hit fly out fastest.
    /// </summary>
    public void BreakUpFrom(Vector3 at) => _impact = at;

    void QueueBreakUp()
    {
        if (_breakingUp is null || !IsAlive(_planet)) return;
        var cut = _breakingUp.Finish();
        _breakingUp = null;
        float radius = _world?.radius ?? 24;
        // The pieces of one break-up fly apart from where they were packed together: they never push each other.
        _breakUps++;
        var centre = _planet!.transform.position;
        var impact = _impact;
        _impact = null;
        int index = 0;
        for (int i = 0; i < cut.Split.Islands.Count; i++)
        {
            var island = cut.Split.Islands[i];
            var centroid = _planet.transform.TransformPoint(cut.Plans?[i].Centroid ?? Centroid(cut, island));
            var outward = SafeNormal(centroid - centre, Vector3.UnitY);
            // Outer pieces fly faster, and each tumbles about its own axis.
            float speed = breakUpSpeed * (0.6f + 0.6f * Math.Clamp(Vector3.Distance(centroid, centre) / radius, 0, 1));
            var velocity = outward * speed;
            if (impact is { } hit) velocity += ImpactPush(centroid, centre, hit, radius);
            var axis = SafeNormal(Vector3.Cross(outward, Seed(index++)), Vector3.UnitX);
            _waiting.Enqueue((cut, island, cut.Plans?[i], velocity, axis * (0.6f + 0.9f * Hash01(index)), BreakUpSeparation, _breakUps));
        }
        foreach (var speck in cut.Split.Specks) Puff(_planet.transform.TransformPoint(Centroid(cut, speck)), speck.Count);
        Specks += cut.Split.Specks.Count;
    }

    // An impact's share of a piece's flight: the blow's drift through the planet, and ejecta thrown out of the
    // crater side faster the nearer they were to the hit.
    Vector3 ImpactPush(Vector3 centroid, Vector3 centre, Vector3 hit, float radius)
    {
        var blow = SafeNormal(centre - hit, Vector3.UnitY);
        float near = 1 - Math.Clamp(Vector3.Distance(centroid, hit) / (2 * radius), 0, 1);
        return blow * (0.35f * breakUpSpeed) + SafeNormal(centroid - centre, -blow) * (breakUpSpeed * near);
    }

    // Pieces of a break-up, planned by the workers (fields and weighed hulls): put together within the frame's
    // budget (at least one a frame, so that a break-up always ends) and put in the scene at once. A run that must
    // replay the same way every time makes a fixed number a frame.
    void MakeWaiting()
    {
        if (_breakingUp is { IsCompleted: true }) QueueBreakUp();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long budget = (long)(breakUpBudgetMs / 1000.0 * System.Diagnostics.Stopwatch.Frequency);
        for (int i = 0; i < _unplaced.Count && System.Diagnostics.Stopwatch.GetTimestamp() - start < budget;)
        {
            if (!IsAlive(_unplaced[i]) || _unplaced[i].TryActivate()) _unplaced.RemoveAt(i);
            else i++;
        }
        if (_waiting.Count == 0) return;
        bool exact = SceneRunner.Current?.ReplaysExactly ?? false;
        int made = 0;
        do
        {
            var (cut, island, plan, velocity, spin, separation, group) = _waiting.Dequeue();
            var piece = Spawn(cut, island, velocity, spin, activate: exact, plan);
            if (piece is null) continue;
            piece.SeparateFor(separation);
            if (piece.Body is not null) piece.Body.collisionGroup = group;
            if (!piece.Active) _unplaced.Add(piece);
            made++;
        }
        while (_waiting.Count > 0 && (exact ? made < ExactPiecesPerFrame : System.Diagnostics.Stopwatch.GetTimestamp() - start < budget));
    }

    const int ExactPiecesPerFrame = 4;
    readonly List<Fragment> _unplaced = new();

    /// <summary>Seeds for a break-up: a Fibonacci spiral through the body's outer half, a few in its middle.</summary>
    public static List<Vector3> BreakUpSeeds(int count, float radius)
    {
        var seeds = new List<Vector3>(count);
        int inner = Math.Max(1, count / 8);
        for (int i = 0; i < count; i++)
        {
            var d = Seed(i);
            float r = i < inner ? radius * 0.2f : radius * (0.55f + 0.3f * Hash01(i));
            seeds.Add(d * r);
        }
        return seeds;
    }

    static Vector3 Seed(int i)
    {
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        float y = 1 - 2 * ((i * 0.618034f) % 1);
        float r = MathF.Sqrt(MathF.Max(0, 1 - y * y));
        float phi = i * golden;
        return new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r);
    }

    static float Hash01(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }

    Fragment? Spawn(IslandCut cut, Island island, Vector3 velocity, Vector3 spin, bool activate = true, FragmentPlan? plan = null)
    {
        var template = _world?.chunkPrefab;
        if (template is null || !IsAlive(cut.Source)) return null;
        MakeRoom(island.Count);
        var sourceFragment = cut.Source.GetComponent<Fragment>();
        var fragment = Fragment.Create(cut, island, cut.Source.transform, sourceFragment?.centreLocal ?? Vector3.Zero,
            template, _world!.shape, _world.useJobs, activate, plan);
        fragment.Launch(velocity, spin);
        Adopt(fragment);
        Split++;
        return fragment;
    }

    // A piece in flight: split again when carved, carved by the terraformer, capped and sent to the belt.
    void Adopt(Fragment fragment)
    {
        fragment.Detector!.Cut += OnCut;
        _fragments.Add(fragment);
        _player?.Terraformer?.bodies.Add(fragment.transform);
    }

    /// <summary>Puts back a piece a planet save kept, in the planet's scene; null when this field has no planet.</summary>
    public Fragment? Restore(Fragment.SavedState state)
    {
        var template = _world?.chunkPrefab;
        if (template is null || !IsAlive(_planet) || _planet!.sceneObject.scene is not { } scene) return null;
        var fragment = Fragment.Restore(state, scene, _planet.sceneObject.layer, template, _world!.shape, _world.useJobs);
        MakeRoom(fragment.SampleCount);
        Adopt(fragment);
        return fragment;
    }

    // Oldest first, until the new piece fits under both caps.
    void MakeRoom(int samples)
    {
        int held = Samples;
        while (_fragments.Count > 0 && (_fragments.Count >= maxFragments || held + samples > maxSamples))
        {
            var oldest = _fragments[0];
            if (IsAlive(oldest))
            {
                held -= oldest.SampleCount;
                Destroy(oldest.sceneObject);
            }
            Forget(0);
        }
    }

    void Forget(int index)
    {
        var f = _fragments[index];
        _fragments.RemoveAt(index);
        _player?.Terraformer?.bodies.Remove(f.transform);
    }

    void Puff(Vector3 at, int samples)
    {
        if (!IsAlive(dust)) return;
        dust!.transform.position = at;
        dust.Emit(Math.Clamp(samples * 2, 6, 40));
    }

    static Vector3 Centroid(IslandCut cut, Island island)
    {
        int N = cut.Split.GlobalSize;
        var sum = Vector3.Zero;
        var samples = island.Samples;
        for (int i = 0; i < samples.Count; i++)
        {
            int g = samples[i];
            sum += new Vector3(g / (N * N), g / N % N, g % N);
        }
        return cut.Origin + sum / Math.Max(1, island.Count);
    }

    static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : fallback;
}
