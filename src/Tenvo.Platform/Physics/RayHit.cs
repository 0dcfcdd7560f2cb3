using Tenvo.Platform.Math;

namespace Tenvo.Platform.Physics;

/// <summary>Where a ray or a swept box met a collider.</summary>
/// <param name="Point">World point of the hit (for a sweep, the moving box's contact point).</param>
/// <param name="Normal">World unit normal; for a sweep it points back at the swept box.</param>
/// <param name="Distance">Distance along the ray or sweep; 0 for a box that overlapped at the start.</param>
/// <param name="Collider">The collider hit; its node is <c>Collider.Node</c>.</param>
public readonly record struct RayHit(Float3 Point, Float3 Normal, float Distance, Collider Collider);
