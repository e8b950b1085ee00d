using System.Numerics;

namespace Desktop.Tests;

public class InstancePackTests
{
    public static TheoryData<string> Poses => new() { "identity", "turned and scaled", "tilted, squashed and far", "mirrored on one axis" };

    private static Matrix4x4 Pose(string name) => name switch
    {
        "identity" => Matrix4x4.Identity,
        "turned and scaled" => Matrix4x4.CreateScale(0.3f, 0.4f, 0.12f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(2f, 0.5f, -3f),
        "tilted, squashed and far" => Matrix4x4.CreateScale(2f, 0.1f, 1f) * Matrix4x4.CreateFromYawPitchRoll(1.1f, -0.4f, 0.25f) * Matrix4x4.CreateTranslation(-40f, 7f, 260f),
        _ => Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0.2f, 0f, 0.1f),
    };

    /// <summary>The packing written in place gives what the packing by mirror and transpose gives, bit for bit.</summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void PackingInPlaceMatchesThePackingByMirrorAndTranspose(string pose)
    {
        var world = Pose(pose);
        var colour = new Engine.Color(0.2f, 0.4f, 0.9f, 0.75f);
        var expected = Renderer3D.Pack(world, colour);
        var packed = new Matrix4x4(9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9);
        Renderer3D.PackInto(ref packed, world, colour);
        Assert.Equal(expected, packed);
        // The packed matrix is the world matrix mirrored across X in Raylib's column order: a point maps to its mirror.
        var p = new Vector3(0.3f, -0.2f, 0.5f);
        var engine = Vector3.Transform(p, world);
        var column = packed with { M41 = 0, M42 = 0, M43 = 0, M44 = 1 };
        var raylib = Vector4.Transform(new Vector4(-p.X, p.Y, p.Z, 1f), Matrix4x4.Transpose(column));
        Assert.Equal(-engine.X, raylib.X, 4);
        Assert.Equal(engine.Y, raylib.Y, 4);
        Assert.Equal(engine.Z, raylib.Z, 4);
    }
}
