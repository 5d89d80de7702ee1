using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Where a fighter's weapons go: the lower-arm objects and the hand point on them, the grip frame there
/// (weapon along its +Z), the body that carries the cannon and the ranged muzzle, and the ground's height in
/// that body's local space.
/// </summary>
public readonly record struct WeaponMounts(
    Transform RightHand,
    Transform LeftHand,
    Vector3 HandPoint,
    Quaternion RightGrip,
    Quaternion LeftGrip,
    Transform Body,
    float GroundY);
