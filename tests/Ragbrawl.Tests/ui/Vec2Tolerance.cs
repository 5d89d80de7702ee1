/*
 * Compares vectors by distance; the constant hash keeps near-equal ones in agreement.
 */
using System.Numerics;

namespace Ragbrawl.Tests.Ui;

internal sealed class Vec2Tolerance(float eps) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
    public int GetHashCode(Vector2 v) => 0;
}
