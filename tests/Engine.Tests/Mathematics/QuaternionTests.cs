namespace Engine.Tests.Mathematics;

public class QuaternionTests
{
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0f, 0f, 0f },
        { 30f, 0f, 0f },
        { 0f, 45f, 0f },
        { 0f, 0f, 60f },
        { 10f, 20f, 30f },
        { -35f, 120f, 200f },
        { 80f, -170f, 15f },
        { 270f, 90f, 45f },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        Quaternion expected = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) *
                              Quaternion.AngleAxis(z, Vector3.forward);
        Quaternion q = Quaternion.Euler(x, y, z);
        Assert.True(q == expected, $"{q} vs {expected}");
        var v = new Vector3(0.3f, -1.2f, 2f);
        Vector3 stepwise = Quaternion.AngleAxis(y, Vector3.up) *
                           (Quaternion.AngleAxis(x, Vector3.right) * (Quaternion.AngleAxis(z, Vector3.forward) * v));
        Assert.True((q * v - stepwise).magnitude < 1e-4f);
    }
}
