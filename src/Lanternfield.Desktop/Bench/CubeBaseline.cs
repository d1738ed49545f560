using System.Numerics;
using Raylib_cs;

namespace Lanternfield.Desktop.Bench;

/// <summary>
/// The floor a frame is measured against: a bare raylib frame of 900 unlit cubes (30 × 30, 1 u, 1.5 u apart)
/// drawn with DrawCube under a camera at the game's height and angle, cleared and presented like the game.
/// </summary>
internal sealed class CubeBaseline
{
    public const int Side = 30;
    private const float Spacing = 1.5f;

    private readonly Camera3D _camera = new(new Vector3(0, 13, 9), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
    private readonly Vector3[] _positions = new Vector3[Side * Side];
    private readonly Color[] _colors = new Color[Side * Side];

    public CubeBaseline()
    {
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
            {
                int i = z * Side + x;
                _positions[i] = new Vector3((x - (Side - 1) * 0.5f) * Spacing, 0.5f, (z - (Side - 1) * 0.5f) * Spacing);
                _colors[i] = new Color(60 + x * 6, 120 + (x + z) % 7 * 15, 60 + z * 6, 255);
            }
    }

    /// <summary>One whole frame, present included.</summary>
    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(140, 190, 240, 255));
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < _positions.Length; i++) Raylib.DrawCube(_positions[i], 1, 1, 1, _colors[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
