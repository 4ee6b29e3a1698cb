/// <summary>Which axes a mouse look turns.</summary>
public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }
