namespace Engine.Content;

/// <summary>
/// Scene and template files (content/scenes/NAME.json, content/templates/…). JSON with comments and trailing
/// commas allowed.
/// <code>
/// // a scene file: { "objects": [ OBJECT, … ] }      a template file: OBJECT
/// OBJECT = {
///   "name": "Camera", "tag": "MainCamera", "layer": 0, "active": true,
///   "position": [0, 2, -10], "rotation": [10, 0, 0] /* Euler degrees */, "scale": [1, 1, 1] /* or 2 */,
///   "components": [ { "type": "Spinner" /* short or full name */, "enabled": true,
///                     "fields": { "speed": 45, "axis": [0, 1, 0], "tint": "#FF8800", "mode": "Smooth",
///                                 "target": { "ref": "Planet/Core" },          // object, transform or component
///                                 "label": { "ref": "Hud", "component": "Text" },
///                                 "bullet": { "template": "templates/Bullet" },
///                                 "material": "materials/Rock",                // asset by content path
///                                 "weights": { "light": 0.5 }, "area": [0, 0, 100, 40],  // dictionary, Rect
///                                 "settings": { "count": 3 } } } ],          // nested [Serializable] record
///   "children": [ OBJECT, … ],
///   // a template instance: the template's copy, then these values on its root
///   "template": "templates/Rig",
///   "overrides": [ { "path": "Camera", "type": "Spinner", "fields": { "speed": 90 } },
///                  { "path": "Camera/Light", "active": false } ]
/// }
/// </code>
/// Reference paths start at a root object of the same file ("Rig/Camera"). Fields are the authored ones
/// (<see cref="ObjectCloner.AuthoredFields"/>). Objects are built detached: nothing runs until a runner loads the
/// scene, and a failed load leaves nothing behind. Errors name the file, object, component and field.
/// </summary>
public static class SceneFile
{
    /// <summary>Reads a scene file into a detached scene; throws <see cref="ContentLoadException"/>.</summary>
    public static Scene LoadScene(string path, int buildIndex = -1) =>
        ParseScene(ReadText(path), ContentRoot.Describe(path), Path.GetFileNameWithoutExtension(path), buildIndex);

    public static Scene ParseScene(string json, string fileLabel, string sceneName, int buildIndex = -1)
    {
        using var doc = SceneFileReader.Parse(json, fileLabel);
        var roots = new SceneFileReader(fileLabel).ReadScene(doc.RootElement);
        var scene = new Scene(sceneName, buildIndex);
        foreach (var root in roots) scene.AddRoot(root);
        return scene;
    }

    /// <summary>Reads a template file into a detached object hierarchy.</summary>
    public static SceneObject LoadTemplate(string path) =>
        ParseTemplate(ReadText(path), ContentRoot.Describe(path), Path.GetFileNameWithoutExtension(path));

    public static SceneObject ParseTemplate(string json, string fileLabel, string defaultName)
    {
        using var doc = SceneFileReader.Parse(json, fileLabel);
        return new SceneFileReader(fileLabel).ReadTemplate(doc.RootElement, defaultName);
    }

    static string ReadText(string path) => ContentFile.ReadText(path);
}
