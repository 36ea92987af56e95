using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Rendering;

/// <summary>
/// Makes its object visible as one primitive shape: the unit shape is scaled by <see cref="Size"/>,
/// moved by <see cref="Offset"/> (both in the object's own space) and then placed by the object's
/// transform. While enabled on an active object it is written to every frame's draw list.
/// </summary>
public sealed class Visual : Component, IValidated
{
    internal int registryIndex = -1;

    public ShapeKind Shape = ShapeKind.Box;
    /// <summary>Scale of the unit shape before the object's own scale.</summary>
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Color Color = Color.White;
    /// <summary>0 lit normally … 1 fully self-lit.</summary>
    public float Glow;
    /// <summary>Hides the shape without disabling the component (blinking, hidden props).</summary>
    public bool Visible = true;
    public bool CastsShadow = true;
    /// <summary>0 none … 1 full: a bright edge on the shape's outline, so it stands out from the scene (soldiers).</summary>
    public float Rim;

    /// <summary>Where the shape is drawn this frame: the unit shape's world matrix.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            // Scale by Size, then move by Offset, then the object's world matrix, written out:
            // two full matrix products per visual per frame are most of the draw list's cost.
            var m = Transform.WorldMatrix;
            var x = new Vector4(m.M11, m.M12, m.M13, m.M14);
            var y = new Vector4(m.M21, m.M22, m.M23, m.M24);
            var z = new Vector4(m.M31, m.M32, m.M33, m.M34);
            var w = x * Offset.X + y * Offset.Y + z * Offset.Z + new Vector4(m.M41, m.M42, m.M43, m.M44);
            x *= Size.X;
            y *= Size.Y;
            z *= Size.Z;
            return new Matrix4x4(x.X, x.Y, x.Z, x.W, y.X, y.Y, y.Z, y.W, z.X, z.Y, z.Z, z.W, w.X, w.Y, w.Z, w.W);
        }
    }

    protected internal override void OnEnabled() => Scene.Drawing.AddVisual(this);

    protected internal override void OnDisabled() => Scene.Drawing.RemoveVisual(this);

    public void Validate(FieldErrors errors)
    {
        errors.Finite(nameof(Size), Size);
        if (Size.X < 0 || Size.Y < 0 || Size.Z < 0) errors.Add(nameof(Size), $"expected sizes of 0 or more, found {Size}");
        errors.Finite(nameof(Offset), Offset);
        errors.Range(nameof(Glow), Glow, 0f, 1f);
        errors.Range(nameof(Rim), Rim, 0f, 1f);
    }
}
