namespace Engine;

/// <summary>
/// A component whose authored fields must agree with each other (near before far, an axis that is not zero): the
/// scene loader asks once its fields are set, and refuses the file naming the field when they do not.
/// </summary>
public interface IAuthoredCheck
{
    /// <summary>The field that is wrong and why; null when all agree.</summary>
    (string field, string problem)? CheckAuthored();
}
