namespace Engine.Composition;

/// <summary>An extra construction argument with the type it was given as, so that an empty (null) one still matches its parameter.</summary>
public readonly record struct TypedArgument(Type Type, object? Value)
{
    public static TypedArgument Of<T>(T value) => new(typeof(T), value);
}
