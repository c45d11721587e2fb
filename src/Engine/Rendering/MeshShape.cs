namespace Engine;

/// <summary>
/// What a <see cref="MeshView"/> draws. Every built-in shape is centred on the object's origin and
/// fits the unit cube (-0.5 to 0.5 on each axis), before the object's scale:
/// Box 1 × 1 × 1; Sphere of diameter 1; Cylinder of diameter 1 and height 1 along y; Capsule of
/// diameter 0.5 and height 1 along y; Cone with a base of diameter 1 at y = -0.5 and its tip at
/// y = 0.5; Plane 1 × 1 in the xz plane facing +y. Custom draws the view's own mesh.
/// </summary>
public enum MeshShape { Box, Sphere, Cylinder, Capsule, Plane, Cone, Custom }
