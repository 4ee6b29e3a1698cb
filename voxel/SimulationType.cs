namespace OrbolithCom;

/// <summary>Time animation of a planet's density: None is static; Expand and Sin re-sample every cycle.</summary>
public enum SimulationType
{
    None = 0,
    Expand = 1,
    Sin = 2,
}
