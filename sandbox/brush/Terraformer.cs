using Engine;
using Engine.Rendering;

/// <summary>
/// The touch brush: <see cref="Terraform"/> removes material at a world point with the distance weight, scaled by a
/// weapon kind, and announces the edit. It does nothing by itself; the touch control calls it. Main thread.
/// </summary>
public sealed class Terraformer : Component
{
    public event Action? onTerrainModified;

    public int terrainMask = 1;
    [AuthoredRange(0, 1024)] public float terraformRadius = 5;
    public float terraformSpeedNear = 0.1f;
    public float terraformSpeedFar = 0.25f;
    public Transform? cam;
    public GenTest? genTest;
    public bool hasHit;
    public Vector3 hitPoint;
    public bool isTerraforming;
    public WeaponDestruction[] weaponList = new WeaponDestruction[5];
    public Vector3 terraformPointWorld;

    protected override void OnStart()
    {
        genTest ??= FindObjectOfType<GenTest>();
        cam ??= Camera.main?.transform;
    }

    /// <summary>One edit at a world point; <paramref name="immediately"/> has no effect; a negative weapon kind scales nothing.</summary>
    public void Terraform(Vector3 terraformPoint, bool immediately, int weaponType)
    {
        weaponList[0] = new WeaponDestruction(1, 2);
        weaponList[1] = new WeaponDestruction(1, 2);
        weaponList[2] = new WeaponDestruction(1, 2);
        weaponList[3] = new WeaponDestruction(1, 2);
        weaponList[4] = new WeaponDestruction(2, 4);
        hasHit = true;
        hitPoint = terraformPoint;
        float w = TerraformBrush.DistanceWeight(terraformPoint, cam?.position ?? Vector3.Zero, terraformSpeedNear, terraformSpeedFar);
        isTerraforming = true;
        float radius = terraformRadius, weight = w;
        if (weaponType >= 0)
        {
            var scale = weaponList[weaponType];
            radius = scale.radius * terraformRadius;
            weight = scale.strength * w;
        }
        Brush(terraformPoint, weight, radius);
        onTerrainModified?.Invoke();
    }

    /// <summary>The last edit's weight and radius, as handed to the generator.</summary>
    public (float weight, float radius) lastStroke { get; private set; }

    void Brush(Vector3 point, float weight, float radius)
    {
        lastStroke = (weight, radius);
        (genTest ?? throw new InvalidOperationException("Terraformer: no GenTest in the scene to terraform")).Terraform(point, weight, radius);
    }
}
