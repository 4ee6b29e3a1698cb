/*
 * Checks and marks the native containers held by a job struct. On first use for a job type,
 * reflection walks its fields and builds an expression tree that is compiled into one delegate.
 * Scheduling calls that delegate twice: first to throw if a container is disposed, then, once the
 * job has a handle, to mark each container in use.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Jobs;

/// <summary>
/// The native containers a job struct of type <typeparamref name="T"/> holds, in its own fields or inside plain
/// struct fields of it (a bundle of buffers), found once per type and reached by a compiled accessor so that
/// scheduling neither reflects nor boxes.
/// </summary>
internal static class JobContainers<T> where T : struct
{
    /// <summary>
    /// A delegate type of its own is needed to pass the job by reference; checkOnly picks between
    /// checking and marking.
    /// </summary>
    delegate void Visitor(in T job, JobHandle handle, bool checkOnly);

    /// <summary>
    /// Null when the job type has no containers to visit, which makes both calls below do nothing.
    /// </summary>
    static readonly Visitor? Visit = Build();

    /// <summary>Throws naming the field when a container the job holds was disposed.</summary>
    internal static void ThrowIfAnyDisposed(in T job) => Visit?.Invoke(job, default, checkOnly: true);

    /// <summary>
    /// Must run before the scheduler releases its hold on the job, so that the containers are
    /// marked before any batch can start.
    /// </summary>
    internal static void MarkInUse(in T job, JobHandle handle) => Visit?.Invoke(job, handle, checkOnly: false);

    static Visitor? Build()
    {
        var job = Expression.Parameter(typeof(T).MakeByRefType(), "job");
        var handle = Expression.Parameter(typeof(JobHandle), "handle");
        var checkOnly = Expression.Parameter(typeof(bool), "checkOnly");
        var steps = new List<Expression>();
        Collect(job, typeof(T), handle, checkOnly, steps, depth: 0);
        if (steps.Count == 0) return null;
        return Expression.Lambda<Visitor>(Expression.Block(steps), job, handle, checkOnly).Compile();
    }

    /// <summary>
    /// Adds one step per container and descends into other structs. Depth starts at 0 and stops
    /// growing at 4, so containers inside up to four nested structs are reached; deeper ones are
    /// neither checked nor marked.
    /// </summary>
    static void Collect(Expression owner, Type ownerType, ParameterExpression handle, ParameterExpression checkOnly,
        List<Expression> steps, int depth)
    {
        foreach (var f in FieldsWorthVisiting(ownerType))
        {
            var value = Expression.Field(owner, f);
            if (typeof(INativeContainer).IsAssignableFrom(f.FieldType)) steps.Add(VisitContainer(value, f, handle, checkOnly));
            else if (depth < 4) Collect(value, f.FieldType, handle, checkOnly, steps, depth + 1);
        }
    }

    static Expression VisitContainer(MemberExpression value, FieldInfo field, ParameterExpression handle, ParameterExpression checkOnly)
    {
        // For a struct container this makes a boxed copy, so its MarkInUse has to record the job
        // in state that copies share.
        var container = Expression.Convert(value, typeof(INativeContainer));
        var isCreated = Expression.Property(container, nameof(INativeContainer.IsCreated));
        var fail = Expression.Call(typeof(JobContainers<T>).GetMethod(nameof(ThrowDisposed), BindingFlags.Static | BindingFlags.NonPublic)!,
            Expression.Constant(field.FieldType.Name), Expression.Constant(field.Name));
        var body = Expression.IfThenElse(checkOnly,
            Expression.IfThen(Expression.Not(isCreated), fail),
            Expression.Call(container, typeof(INativeContainer).GetMethod(nameof(INativeContainer.MarkInUse))!, handle));
        // A null reference is skipped, while a struct container is always asked for IsCreated.
        return field.FieldType.IsValueType ? body : Expression.IfThen(Expression.NotEqual(value, Expression.Constant(null, field.FieldType)), body);
    }

    static void ThrowDisposed(string typeName, string fieldName) =>
        throw new ObjectDisposedException(typeName, $"job {typeof(T).Name} uses its field '{fieldName}' after it was disposed");

    /// <summary>
    /// Private fields count too. Reference fields are kept only if they are containers themselves,
    /// so nothing inside other objects is found.
    /// </summary>
    static IEnumerable<FieldInfo> FieldsWorthVisiting(Type t) => t
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(f => typeof(INativeContainer).IsAssignableFrom(f.FieldType) ||
                    (f.FieldType.IsValueType && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && !f.FieldType.IsPointer &&
                     f.FieldType.Namespace != "System.Numerics" && f.FieldType != t));
}
