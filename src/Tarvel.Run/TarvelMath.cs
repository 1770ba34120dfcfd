namespace Tarvel;

/// <summary>
/// Double-precision sine and cosine built from IEEE basic operations only, so a run gives the
/// same bits on every machine and in the online service's re-simulation.
/// </summary>
public static class TarvelMath
{
    public static double Sin(double x) => throw new NotImplementedException();

    public static double Cos(double x) => throw new NotImplementedException();
}
