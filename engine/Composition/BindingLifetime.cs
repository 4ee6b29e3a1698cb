namespace Engine.Composition;

public enum BindingLifetime
{
    /// <summary>A new object for every request.</summary>
    PerRequest,
    /// <summary>One object, created on first need, handed to everybody.</summary>
    Shared,
    /// <summary>An object that already existed when it was bound (it may be null: an empty editor reference).</summary>
    Instance,
}
