using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The mouse brush: every frame it sphere-casts along the camera's view with five growing radii and, while a
/// pointer button is held, digs (left) or raises (right) at the first hit; when the casts miss, a held button keeps
/// working at the last point relative to the view. Raising near the camera asks the explorer to re-seat. Main thread.
/// </summary>
public sealed class TerraformerOld : Component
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
    public FirstPersonController? firstPersonController;
    public bool isTerraforming;
    public Vector3 lastTerraformPointLocal;

    protected override void OnStart()
    {
        genTest ??= FindObjectOfType<GenTest>();
        cam ??= Camera.main?.transform;
        firstPersonController ??= FindObjectOfType<FirstPersonController>();
    }

    protected override void OnFrame()
    {
        if (cam is null) return;
        bool wasTerraforming = isTerraforming;
        hasHit = false;
        isTerraforming = false;
        var forward = Vector3.Transform(Vector3.UnitZ, cam.rotation);
        for (int i = 0; i < 5; i++)
        {
            float radius = (0.01f + 0.99f * i / 4f) * terraformRadius;
            if (!Physics.SphereCast(cam.position, radius, forward, out var hit, 1000, terrainMask)) continue;
            lastTerraformPointLocal = MathUtility.WorldToLocalVector(cam.rotation, hit.point);
            Terraform(hit.point);
            return;
        }
        if (wasTerraforming) Terraform(MathUtility.LocalToWorldVector(cam.rotation, lastTerraformPointLocal));
    }

    /// <summary>One edit decided by the pointer buttons: the left digs and wins over the right, which raises.</summary>
    public void Terraform(Vector3 terraformPoint)
    {
        hasHit = true;
        hitPoint = terraformPoint;
        float w = TerraformBrush.DistanceWeight(terraformPoint, cam?.position ?? Vector3.Zero, terraformSpeedNear, terraformSpeedFar);
        if (Input.GetMouseButton(0))
        {
            isTerraforming = true;
            Generator().Terraform(terraformPoint, w, terraformRadius);
        }
        else if (Input.GetMouseButton(1))
        {
            isTerraforming = true;
            Generator().Terraform(terraformPoint, -w, terraformRadius);
            firstPersonController?.NotifyTerrainChanged(terraformPoint, terraformRadius);
        }
        if (isTerraforming) onTerrainModified?.Invoke();
    }

    GenTest Generator() => genTest ?? throw new InvalidOperationException("TerraformerOld: no GenTest in the scene to terraform");
}
