/*
 * Treats two vectors as equal when their distance is at most eps.
 */
using System.Numerics;

namespace Ragbrawl.Tests.Render;

internal sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Constant, because vectors that compare equal must hash alike.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
