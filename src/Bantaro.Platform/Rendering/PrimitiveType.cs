namespace Bantaro.Platform.Rendering;

/// <summary>The built-in shapes: a unit cube, a sphere of diameter 1, a capsule and a cylinder 2 high and 1 wide, a 10 x 10 plane facing up and a 1 x 1 quad facing -z.</summary>
public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }
