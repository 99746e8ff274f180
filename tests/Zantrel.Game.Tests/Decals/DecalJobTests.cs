using System.Numerics;
using DecalSystem;

namespace Zantrel.Game.Tests.Decals;

public class DecalJobTests
{
    [Fact]
    public void ATriangleThroughEveryFaceOfTheBoxFitsDoubleSided()
    {
        // In the plane x + y + z = 0 the box's section is a hexagon with corners 0.707 from the middle; a
        // triangle whose sides pass 0.66 from it cuts off every other corner: nine corners, seven fan
        // triangles, fourteen with back faces, from three input entries.
        Vector3 u = Vector3.Normalize(new Vector3(1f, -1f, 0f)), v = Vector3.Normalize(new Vector3(1f, 1f, -2f));
        Vector3 Corner(float degrees) => 1.32f * (MathF.Cos(degrees * MathF.PI / 180f) * u + MathF.Sin(degrees * MathF.PI / 180f) * v);
        Vector3[] input = [Corner(60f), Corner(300f), Corner(180f)];
        Vector3 normal = Vector3.Normalize(Vector3.Cross(input[1] - input[0], input[2] - input[0]));
        var single = new ClipRotatedNativeJob(input, 3, -Vector3.UnitZ, false);
        var twice = new ClipRotatedNativeJob(input, 3, -Vector3.UnitZ, true);
        single.Execute();
        twice.Execute();
        int front = single.iclippedTriangles[0];
        Assert.True(front >= 3 * 7, $"{front / 3} triangles: the fixture does not cross the box as meant");
        Assert.Equal(2 * front, twice.iclippedTriangles[0]);
        Assert.True(twice.clippedTriangles.Length >= twice.iclippedTriangles[0]);
        // Each back triangle sits 0.02 behind its front along the first-pass normal, wound the other way.
        for (int t = 0; t < twice.iclippedTriangles[0]; t += 6)
        {
            var c = twice.clippedTriangles;
            Assert.True(Vector3.Distance(c[t] - 0.02f * -Vector3.UnitZ, c[t + 3]) < 1e-5f);
            Assert.True(Vector3.Distance(c[t + 2] - 0.02f * -Vector3.UnitZ, c[t + 4]) < 1e-5f);
        }
        Assert.Equal(normal.Z, single.avgAreaNormal[0].Z, 1e-4f);
    }

    [Fact]
    public void OutsideTrianglesLeaveNothingAndInsideOnesPassWhole()
    {
        Vector3[] results = [new(2f, 2f, 2f), new(3f, 2f, 2f), new(2f, 3f, 2f), new(0f, 0f, 0f), new(0.1f, 0f, 0f), new(0f, 0.1f, 0f)];
        var job = new ClipAndCalculateNormalNativeJob(new ArraySegment<Vector3>(results), results.Length);
        job.Execute();
        Assert.Equal(3, job.iclippedTriangles[0]);
        Assert.Equal(results[3..6], job.clippedTriangles[..3]);
        Assert.Equal(Vector3.UnitZ, job.avgAreaNormal[0]);
    }

    [Theory]
    [InlineData(0.1f, 0.1005f, 1)]
    [InlineData(-0.0002f, 0.0003f, 2)]
    public void WeldingJoinsNearVerticesOnlyOnOneSideOfEachAxisPlane(float x0, float x1, int welded)
    {
        Vector3[] triangles = [new(x0, 0.2f, 0.1f), new(0.3f, 0.2f, 0.1f), new(0.3f, 0.4f, 0.1f), new(x1, 0.2f, 0.1f), new(0.3f, 0.4f, 0.1f), new(0.1f, 0.4f, 0.1f)];
        var job = new MeshBuilderNativeJob(triangles, triangles.Length, new Vector4(0f, 0f, 1f, 1f), 0f, -Vector3.UnitZ, 0.001f);
        job.Execute();
        Assert.Equal(3 + welded, job.mvindex[0]);
    }

    [Fact]
    public void AMirroredMeshFacingTheDecalIsTakenLikeTheUnmirroredOne()
    {
        // One triangle of the plane z = 0 facing -z, and the same seen through a mirror in x.
        Vector3[] positions = [new(0f, 0f, 0f), new(0f, 0.2f, 0f), new(0.2f, 0f, 0f)];
        int[] indices = [0, 1, 2];
        foreach (var mirror in new[] { 1f, -1f })
        {
            var job = new GetTrianglesNativeJob
            {
                vertices = positions,
                indices = indices,
                localToWorldMatrix = Matrix4x4.CreateScale(mirror, 1f, 1f),
                worldToDecalMatrix = Matrix4x4.Identity,
                maxAngle = 45f,
            };
            var results = new Vector3[3];
            job.AssignResultsSlice(results);
            job.Execute();
            Assert.False(float.IsInfinity(results[0].X), $"rejected at mirror {mirror}");
            Assert.True(Vector3.Cross(results[1] - results[0], results[2] - results[0]).Z < 0f, "winds the way it faces");
        }
    }
}
