namespace OrbolithCom;

/// <summary>Surface extraction algorithms a world may name; only MarchingCubes has a mesher.</summary>
public enum IsosurfaceAlgorithm
{
    Boxel = 0,
    MarchingCubes = 1,
    MarchingTetrahedra = 2,
    NaiveSurfaceNets = 3,
    DualContouring = 4,
    CubicalMarchingSquares = 5,
}
