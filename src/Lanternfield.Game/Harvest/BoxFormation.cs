using System.Numerics;

namespace Lanternfield.Game.Harvest;

/// <summary>A width × depth grid, optionally only its border, with every odd depth row shifted sideways.</summary>
public sealed class BoxFormation : FormationBase
{
    public int _unitWidth = 5;
    public int _unitDepth = 5;
    public bool _hollow;
    public float _nthOffset;

    public int UnitWidth
    {
        get => _unitWidth;
        set => _unitWidth = value;
    }

    public int UnitDepth
    {
        get => _unitDepth;
        set => _unitDepth = value;
    }

    public override IEnumerable<Vector3> EvaluatePoints()
    {
        int w = _unitWidth, d = _unitDepth;
        for (int x = 0; x < w; x++)
            for (int z = 0; z < d; z++)
                if (Includes(x, z, w, d)) yield return PointAt(x, z, w, d);
    }

    public override void EvaluatePoints(List<Vector3> results)
    {
        results.Clear();
        int w = _unitWidth, d = _unitDepth;
        for (int x = 0; x < w; x++)
            for (int z = 0; z < d; z++)
                if (Includes(x, z, w, d)) results.Add(PointAt(x, z, w, d));
    }

    private bool Includes(int x, int z, int w, int d) =>
        !_hollow || x == 0 || x == w - 1 || z == 0 || z == d - 1;

    // The middle is taken as half the count, not (count − 1) / 2: the box sits half a spacing toward −x and −z.
    private Vector3 PointAt(int x, int z, int w, int d)
    {
        float off = (z & 1) == 1 ? _nthOffset : 0f;
        float a = x + off - w * 0.5f;
        float b = z - d * 0.5f;
        float n = NoiseAt(a, b);
        return new Vector3((a + n) * Spread, 0f, (b + n) * Spread);
    }
}
