namespace Kestrune;

/// <summary>Positions of the parts of a scene name ("Planet_Rocky_Terra"): kind, category, display name.</summary>
public enum SceneNameParts
{
    SceneType = 0,
    Category = 1,
    Name = 2,
}
