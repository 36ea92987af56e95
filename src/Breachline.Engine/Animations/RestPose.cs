using System.Numerics;

namespace Breachline.Engine.Animations;

/// <summary>The local pose a rig part had before any controller moved it.</summary>
readonly record struct RestPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);
