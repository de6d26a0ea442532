using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Tests.Platform;

public class TransformTests
{
    // Chains of plain, turned and scaled nodes, in every order: a step skipped for a plain node must not
    // be skipped for the others.
    public static TheoryData<string> Chains => new() { "ppp", "rpp", "prs", "spr", "rrs", "sss", "psp" };

    [Theory]
    [MemberData(nameof(Chains))]
    public void World_points_match_the_node_matrices_and_come_back(string chain)
    {
        var world = new World();
        Transform? parent = null;
        for (int i = 0; i < chain.Length; i++)
        {
            var t = new GameObject(world, "n" + i, parent).Transform;
            t.LocalPosition = new Vector3(1.5f * i + 0.25f, -2f + i, 3f * i);
            if (chain[i] == 'r') t.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * (i + 1), -0.2f, 0.1f);
            if (chain[i] == 's') t.LocalScale = new Vector3(2f, 0.5f, 1.25f);
            parent = t;
        }
        var leaf = parent!;
        var local = new Vector3(0.75f, -1.25f, 4f);

        var expected = Vector3.Transform(local, leaf.LocalToWorld);
        var got = leaf.TransformPoint(local);
        Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{got} against {expected}");
        var back = leaf.InverseTransformPoint(got);
        Assert.True(Vector3.Distance(local, back) < 1e-4f, $"{back} against {local}");

        // Setting a world position and reading it again lands on the same point.
        leaf.Position = new Vector3(10f, 2f, -7f);
        Assert.True(Vector3.Distance(new Vector3(10f, 2f, -7f), leaf.Position) < 1e-4f);
    }
}
