namespace Tenvo.FurnitureEditor.Session;

// Payload records: their field names are their JSON keys, hence camelCase public fields.

/// <summary>A 3D value: a position, Euler angles or scale factors, by the field holding it.</summary>
public sealed class Vec3
{
    public float x;
    public float y;
    public float z;

    public Vec3()
    {
    }

    public Vec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vec3 Copy() => new(x, y, z);
}

/// <summary>A point in a floor's local horizontal plane, metres.</summary>
public sealed class FloorPoint
{
    public float x;
    public float z;
}

/// <summary>A closed polygon in a floor's local X/Z plane; the last point joins the first.</summary>
public sealed class Polygon2D
{
    public List<FloorPoint> points = [];
}

/// <summary>An axis-aligned box in a floor's local frame, metres.</summary>
public sealed class Bounds3D
{
    public Vec3 min = new();
    public Vec3 max = new();
}

/// <summary>A placement's pose relative to its floor root.</summary>
public sealed class Transform3D
{
    public Vec3 position = new();

    /// <summary>Euler angles in degrees; the editor reads and writes only y (the yaw).</summary>
    public Vec3 rotationEulerDeg = new();

    public Vec3 scale = new(1f, 1f, 1f);

    public Transform3D Copy() => new() { position = position.Copy(), rotationEulerDeg = rotationEulerDeg.Copy(), scale = scale.Copy() };
}

/// <summary>Carried: the editor never reads it.</summary>
public sealed class ScaleRange
{
    public float min = 1f;
    public float max = 1f;
    public float @default = 1f;
}
