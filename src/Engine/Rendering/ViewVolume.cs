using System.Numerics;

namespace Loopcatch.Engine.Rendering;

/// <summary>What a camera can see, for skipping meshes outside it: a sphere is kept when it may touch the view.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _pos, _forward, _right, _up;
    private readonly float _near, _far, _tanX, _tanY, _secX, _secY, _halfW, _halfH;
    private readonly bool _ortho;

    public ViewVolume(Camera cam, float aspect, float near, float far)
    {
        _pos = cam.Transform.Position;
        _forward = cam.ViewForward;
        _right = Vector3.Normalize(Vector3.Cross(_forward, cam.ViewUp));
        _up = Vector3.Cross(_right, _forward);
        _near = near;
        _far = far;
        _ortho = cam.Projection == Projection.Orthographic;
        _halfH = cam.OrthographicSize;
        _halfW = _halfH * aspect;
        _tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        // A sphere touches a slanted side plane when its centre is within radius × secant of the side line.
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
    }

    public bool MayContain(Vector3 centre, float radius)
    {
        var d = centre - _pos;
        var z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        var x = MathF.Abs(Vector3.Dot(d, _right));
        var y = MathF.Abs(Vector3.Dot(d, _up));
        if (_ortho) return x <= _halfW + radius && y <= _halfH + radius;
        return x - z * _tanX <= radius * _secX && y - z * _tanY <= radius * _secY;
    }
}
