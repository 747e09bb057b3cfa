using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Rules;

namespace CityDrive.Game.World;

public sealed partial class CityBuilder
{
    /// <summary>Radius of a limit sign's face and the height of its centre above the pavement, metres.</summary>
    public const float SignRadius = 0.36f, SignHeight = 2.1f;

    /// <summary>The limit signs' face materials, one per limit.</summary>
    private Material[] _signFaces = [];

    /// <summary>
    /// The posted limits' round signs: a grey post on the pavement and a face toward the traffic it binds, merged into the
    /// tiles (one face material per limit, lit from within at night by <see cref="LimitSignGlow"/>).
    /// </summary>
    private void LimitSigns()
    {
        var faces = new Dictionary<int, Material>();
        foreach (var sign in new PostedLimits(new RoadMap(_plan)).signs)
        {
            if (!faces.TryGetValue(sign.limit, out var face))
                faces[sign.limit] = face = new Material("limit " + sign.limit) { mainTexture = SignPictures.Face(sign.limit) };
            var foot = sign.position;
            Solid("sign post", foot + new Vector3(-0.05f, 0f, -0.05f), foot + new Vector3(0.05f, SignHeight, 0.05f));
            _tiles.At(foot, _m.metal).Box(foot + new Vector3(-0.04f, 0f, -0.04f), foot + new Vector3(0.04f, SignHeight - 0.05f, 0.04f), 1f, White);
            var centre = foot + Vector3.UnitY * SignHeight + sign.facing * 0.06f;
            Disc(_tiles.At(foot, face), centre, sign.facing, textured: true);
            Disc(_tiles.At(foot, _m.metal), centre - sign.facing * 0.02f, -sign.facing, textured: false);
        }
        _signFaces = faces.Values.ToArray();
        _scenery.gameObject.AddComponent<LimitSignGlow>(g => g.faces = _signFaces);
    }

    /// <summary>A disc of 16 sides facing <paramref name="normal"/>, its texture's round face mapped onto it.</summary>
    private static void Disc(CityMesh m, Vector3 centre, Vector3 normal, bool textured)
    {
        var right = CityPlan.RightOf(-normal);
        const int sides = 16;
        var p = new Vector3[sides + 1];
        var uv = new Vector2[sides + 1];
        for (int k = 0; k <= sides; k++)
        {
            float a = MathF.Tau * k / sides;
            float x = MathF.Cos(a), y = MathF.Sin(a);
            p[k] = centre + (right * x + Vector3.UnitY * y) * SignRadius;
            // Seen from the front the viewer looks along -normal: u runs to the viewer's right, v up.
            uv[k] = textured ? new Vector2(0.5f + x * 0.48f, 0.5f + y * 0.48f) : Vector2.Zero;
        }
        var mid = textured ? new Vector2(0.5f, 0.5f) : Vector2.Zero;
        for (int k = 0; k < sides; k += 2)
            m.Quad(centre, p[k], p[k + 1], p[k + 2], normal, mid, uv[k], uv[k + 1], uv[k + 2], White);
    }
}
