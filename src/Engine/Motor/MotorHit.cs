// One hit as the motor uses it: what, where, which way the surface faces, and how far along the query.
using System.Numerics;
using Engine.Physics;

namespace Engine.Motor;

internal readonly record struct MotorHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
