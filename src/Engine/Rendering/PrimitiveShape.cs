namespace Glidepath.Engine;

/// <summary>
/// The low-poly meshes the window can draw. Each is centred on its object and one unit across:
/// Cube 1 x 1 x 1; Sphere 1 wide; Cylinder and Cone 1 wide and 1 tall along Y (the cone points up);
/// Plane 1 x 1 in XZ facing up; Capsule 1 wide and 2 tall along Y.
/// </summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
}
