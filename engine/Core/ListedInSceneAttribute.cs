namespace Engine;

/// <summary>
/// The scene keeps a registry of the enabled components of this type and its subclasses (<see cref="Scene.Enabled{T}"/>
/// with this type): renderers, cameras, lights, canvases, attractors. The lifecycle lists a component as it is
/// enabled, unlists it as it is disabled, and moves it with its object to another scene.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ListedInSceneAttribute : Attribute;
