using System.Reflection;

namespace Engine.Composition;

public sealed partial class Container
{
    /// <summary>Calls the object's injection methods (<c>Init</c>, <c>Construct</c>) with what the container resolves.</summary>
    public void Inject(object target) => InjectMethods(target, throwOnFailure: true);

    /// <summary>
    /// Copies a template like <see cref="SceneObject.Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/> and
    /// injects every component of the copy before any of them is created.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ThrowIfDisposed();
        return SceneObject.InstantiatePrepared(template, position, rotation, parent, InjectHierarchy);
    }

    /// <summary>Copies a template at its own local placement under <paramref name="parent"/> (or at the root) and injects it.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ThrowIfDisposed();
        return SceneObject.InstantiatePrepared(template, parent, InjectHierarchy);
    }

    /// <summary>Copies the template object of a component and returns the copy's component of that type.</summary>
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Instantiate(template.sceneObject, position, rotation, parent).GetComponent<T>()!;

    /// <summary>Injects every component of an object and its descendants, active or not; a failure is logged per component.</summary>
    public void InjectHierarchy(SceneObject root)
    {
        foreach (var obj in root.SelfAndDescendants())
            foreach (var c in obj.components.ToArray())
                if (!c.isDestroyed) InjectMethods(c, throwOnFailure: false);
    }

    void InjectMethods(object target, bool throwOnFailure)
    {
        foreach (var method in InjectionMethods.Of(target.GetType()))
        {
            try { InvokeInjection(target, method); }
            catch (Exception e) when (!throwOnFailure)
            {
                Failures.Report($"{method.Name} injecting {Describe(target)} from the {this}", e);
            }
        }
    }

    void InvokeInjection(object target, MethodInfo method)
    {
        var values = FillParameters(method.GetParameters(), [], $"{target.GetType().Name}.{method.Name}");
        try { method.Invoke(target, values); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InvalidOperationException($"{target.GetType().Name}.{method.Name} threw: {e.InnerException.Message}", e.InnerException);
        }
    }

    static string Describe(object target) => target is Component c && c.sceneObject is not null
        ? $"'{c.sceneObject.name}' ({c.GetType().Name})"
        : target.GetType().Name;
}
