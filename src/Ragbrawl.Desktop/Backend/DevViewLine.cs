using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Desktop.Backend;

/// <summary>One segment of the F1 view, in world space.</summary>
internal readonly record struct DevViewLine(Vector3 A, Vector3 B, Rgba Color);
