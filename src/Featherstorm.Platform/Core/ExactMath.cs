namespace Featherstorm.Platform;

/// <summary>
/// Sine, cosine and arctangent computed from additions, multiplications, divisions and square roots only, which
/// IEEE 754 rounds the same on every machine. <see cref="MathF.Sin"/> and its kin call the platform's maths
/// library, whose last bit may differ between operating systems, C runtimes and processors; a replay recorded on
/// one machine must play back bit for bit on another, so what the simulation steers by (rotations, aim, sway) uses
/// these. They work in double and round once to float: within a float's rounding of the true value.
/// </summary>
public static class ExactMath
{
    // π/2 split in two (Cody and Waite): the high part has trailing zero bits, so k × high is exact for the k we meet.
    private const double HalfPiHigh = 1.5707963267341256;
    private const double HalfPiLow = 6.077100506506192e-11;
    private const double TwoOverPi = 0.6366197723675814;

    public static float Sin(float radians) => SinCos(radians).Sin;

    public static float Cos(float radians) => SinCos(radians).Cos;

    /// <summary>Both at once, for a rotation.</summary>
    public static (float Sin, float Cos) SinCos(float radians)
    {
        if (!float.IsFinite(radians)) return (float.NaN, float.NaN);
        double x = radians;
        var k = Math.Round(x * TwoOverPi);
        var r = x - k * HalfPiHigh - k * HalfPiLow;
        var (s, c) = (SinNear(r), CosNear(r));
        return ((long)k & 3) switch
        {
            0 => ((float)s, (float)c),
            1 => ((float)c, (float)-s),
            2 => ((float)-s, (float)-c),
            _ => ((float)-c, (float)s),
        };
    }

    /// <summary>The angle of (x, y) in radians, −π to π, as <see cref="MathF.Atan2"/> gives it.</summary>
    public static float Atan2(float y, float x)
    {
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        if (x == 0f && y == 0f) return float.IsNegative(x) ? (float.IsNegative(y) ? -MathF.PI : MathF.PI) : (float.IsNegative(y) ? -0f : 0f);
        double dx = x, dy = y;
        double angle;
        if (Math.Abs(dx) >= Math.Abs(dy))
        {
            angle = Atan(dy / dx);
            if (dx < 0) angle += dy >= 0 ? Math.PI : -Math.PI;
        }
        else
        {
            angle = (dy > 0 ? Math.PI / 2 : -Math.PI / 2) - Atan(dx / dy);
        }
        return (float)angle;
    }

    /// <summary>Taylor series on |r| ≤ π/4, to well below a double's last bit there.</summary>
    private static double SinNear(double r)
    {
        return r * Horner(r * r, SinTerms);
    }

    private static double CosNear(double r) => Horner(r * r, CosTerms);

    /// <summary>Arctangent on |t| ≤ 1: two halvings (atan t = 2 atan(t / (1 + √(1 + t²)))) bring t under 0.2, then its series.</summary>
    private static double Atan(double t)
    {
        for (var i = 0; i < 2; i++) t /= 1 + Math.Sqrt(1 + t * t);
        var t2 = t * t;
        var sum = 0.0;
        for (var n = 27; n >= 1; n -= 2) sum = 1.0 / n - t2 * sum;
        return 4 * t * sum;
    }

    private static double Horner(double x, double[] terms)
    {
        var sum = 0.0;
        for (var i = terms.Length - 1; i >= 0; i--) sum = terms[i] + x * sum;
        return sum;
    }

    // (−1)^n / (2n + 1)! and (−1)^n / (2n)!, n = 0 … 8.
    private static readonly double[] SinTerms = Series(odd: true);
    private static readonly double[] CosTerms = Series(odd: false);

    private static double[] Series(bool odd)
    {
        var terms = new double[9];
        for (var n = 0; n < terms.Length; n++) terms[n] = (n % 2 == 0 ? 1 : -1) / Factorial(2 * n + (odd ? 1 : 0));
        return terms;
    }

    private static double Factorial(int n)
    {
        var f = 1.0;
        for (var i = 2; i <= n; i++) f *= i;
        return f;
    }
}
