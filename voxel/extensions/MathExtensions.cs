namespace OrbolithCom.Extensions;

/// <summary>Small maths helpers of the density shapes. Pure functions; any thread.</summary>
public static class MathExtensions
{
    /// <summary>Exponential ease-in: 0 below 0, 1 above 1, else 2^(10(x − 1)).</summary>
    public static float inExp(float x)
    {
        if (x < 0) return 0;
        if (x > 1) return 1;
        return MathF.Pow(2, 10 * (x - 1));
    }

    /// <summary>Vector length with each square taken as a double power, as the shapes expect.</summary>
    public static float magnitude(Vector3 v)
    {
        float sum = (float)Math.Pow(v.X, 2) + (float)Math.Pow(v.Y, 2) + (float)Math.Pow(v.Z, 2);
        return MathF.Sqrt(sum);
    }
}
