using Engine;
using Engine.Rendering;

/// <summary>
/// The planet's break-up: on enabling, a shell of rock shards bursts outwards from the object's centre, tumbling
/// and shrinking away; when the last has gone the object switches itself off, ready to play again. The shards are
/// children made once and reused. Local frame of the object. Main thread.
/// </summary>
public class PlanetShards : Component
{
    [AuthoredRange(0, 2000)] public int count = 60;
    /// <summary>Radius of the shell the shards start on.</summary>
    [AuthoredRange(0, 10000)] public float radius = 20;
    public float minSpeed = 12;
    [AuthoredRange(0, 10000)] public float maxSpeed = 40;
    [AuthoredRange(0, 1000)] public float minSize = 1.2f;
    [AuthoredRange(0, 1000)] public float maxSize = 4.5f;
    public float lifetime = 9;
    public Material? material;
    public int randomSeed = 17;

    readonly List<Transform> _shards = new();
    Vector3[] _velocity = [];
    Vector3[] _spin = [];
    float[] _size = [];
    float _age;

    protected override void OnEnable()
    {
        if (_shards.Count == 0) MakeShards();
        var random = RandomSeed.Create(randomSeed);
        for (int i = 0; i < _shards.Count; i++) Launch(i, random);
        _age = 0;
    }

    void MakeShards()
    {
        _velocity = new Vector3[count];
        _spin = new Vector3[count];
        _size = new float[count];
        // Every shard is the same cube, scaled: one mesh for all of them, made (and uploaded) once.
        var cube = MeshPrimitives.Cube(1, Color.white);
        for (int i = 0; i < count; i++)
        {
            var shard = new SceneObject("Shard" + i);
            shard.AddComponent<MeshFilter>().mesh = cube;
            shard.AddComponent<MeshRenderer>().material = material;
            shard.transform.SetParent(transform, worldPositionStays: false);
            _shards.Add(shard.transform);
        }
    }

    void Launch(int i, Random random)
    {
        var dir = Vector3.Normalize(new Vector3(Gauss(random), Gauss(random), Gauss(random)) + new Vector3(1e-4f));
        float speed = minSpeed + (maxSpeed - minSpeed) * random.NextSingle();
        _velocity[i] = dir * speed;
        _spin[i] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 240 - new Vector3(120);
        _size[i] = minSize + (maxSize - minSize) * random.NextSingle();
        var t = _shards[i];
        t.localPosition = dir * radius * (0.55f + 0.45f * random.NextSingle());
        t.localRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.28f, random.NextSingle() * 6.28f, 0);
        t.localScale = new Vector3(_size[i], _size[i] * 0.7f, _size[i] * 0.85f);
    }

    static float Gauss(Random r) => r.NextSingle() + r.NextSingle() + r.NextSingle() - 1.5f;

    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        _age += dt;
        float left = Math.Clamp(1 - _age / lifetime, 0, 1);
        for (int i = 0; i < _shards.Count; i++)
        {
            var t = _shards[i];
            t.localPosition += _velocity[i] * dt;
            t.Rotate(_spin[i] * dt, Space.Self);
            float s = _size[i] * MathF.Sqrt(left);
            t.localScale = new Vector3(s, s * 0.7f, s * 0.85f);
        }
        if (left <= 0) sceneObject.SetActive(false);
    }
}
