using Engine;
using Engine.Physics2D;

namespace Quorvik.Building;

/// <summary>
/// The hopper beside the building: a yellow funnel on legs and wheels, whose chute leads into the building, with a
/// trigger in its bucket that takes the truck's dirt. Its origin (the connection point) is the chute's end at
/// the road; the bucket stands to its right.
/// </summary>
public static class HopperTemplate
{
    public const float BucketTop = 1.15f, BucketBottom = 0.55f, BucketTopHalfWidth = 0.85f, BucketBottomHalfWidth = 0.32f;

    public static Hopper Build(Transform parent, Vector3 localPosition, BuildingSite site, bool winter)
    {
        var layer = Math.Max(0, Quorvik.LayerMask.NameToLayer("Hopper"));
        var root = SiteMeshes.Child(parent, "Hopper", localPosition, layer);
        var hopper = root.AddComponent<Hopper>();
        var x = BuildingSiteTemplate.BucketX;
        var steel = new Color(0.36f, 0.38f, 0.44f, 1f);
        var yellow = winter ? new Color(0.93f, 0.33f, 0.28f, 1f) : new Color(0.98f, 0.76f, 0.18f, 1f);
        var shade = winter ? new Color(0.76f, 0.22f, 0.2f, 1f) : new Color(0.86f, 0.6f, 0.1f, 1f);
        var material = SiteMeshes.VertexColour("Hopper", 3000);

        // Legs and an axle bar on two wheels.
        foreach (var lx in new[] { x - 0.5f, x + 0.5f })
        {
            SiteMeshes.Draw(root.transform, "Leg", SiteMeshes.Box(new Vector2(lx - 0.05f, 0.15f), new Vector2(lx + 0.05f, BucketBottom + 0.1f), steel), material, new Vector3(0f, 0f, 0.05f), layer);
        }
        SiteMeshes.Draw(root.transform, "Axle Bar", SiteMeshes.Box(new Vector2(x - 0.62f, 0.12f), new Vector2(x + 0.62f, 0.22f), steel), material, new Vector3(0f, 0f, 0.04f), layer);
        var wheels = new List<CircleCollider2D>();
        foreach (var wx in new[] { x - 0.45f, x + 0.45f })
        {
            var wheel = SiteMeshes.Child(root.transform, "Wheel", new Vector3(wx, 0.15f, -0.02f), layer);
            SiteMeshes.Draw(wheel.transform, "Tyre", SiteMeshes.Disc(0.15f, new Color(0.2f, 0.2f, 0.24f, 1f)), material, Vector3.zero, layer);
            SiteMeshes.Draw(wheel.transform, "Hub", SiteMeshes.Disc(0.06f, new Color(0.8f, 0.8f, 0.84f, 1f), 16), material, new Vector3(0f, 0f, -0.01f), layer);
            SiteMeshes.Draw(wheel.transform, "Spoke", SiteMeshes.Box(new Vector2(-0.012f, 0f), new Vector2(0.012f, 0.13f), new Color(0.55f, 0.55f, 0.6f, 1f)), material, new Vector3(0f, 0f, -0.005f), layer);
            var circle = wheel.AddComponent<CircleCollider2D>();
            circle.radius = 0.15f;
            circle.isTrigger = true;
            circle.enabled = false;
            wheels.Add(circle);
        }
        hopper.Wheels = [.. wheels];

        // The chute from the bucket into the building.
        SiteMeshes.Draw(root.transform, "Chute", SiteMeshes.Fan([new(x - 0.25f, BucketBottom + 0.05f), new(x - 0.05f, BucketBottom + 0.2f), new(-0.05f, 0.42f), new(-0.05f, 0.2f)], shade),
            material, new Vector3(0f, 0f, 0.03f), layer);

        // The bucket, which jiggles as dirt lands in it.
        var bucket = SiteMeshes.Child(root.transform, "Bucket", Vector3.zero, layer);
        hopper.JiggleRoot = bucket.transform;
        Vector2[] funnel = [new(x - BucketBottomHalfWidth, BucketBottom), new(x + BucketBottomHalfWidth, BucketBottom), new(x + BucketTopHalfWidth, BucketTop), new(x - BucketTopHalfWidth, BucketTop)];
        SiteMeshes.Draw(bucket.transform, "Funnel", SiteMeshes.Fan(funnel, yellow), material, Vector3.zero, layer);
        SiteMeshes.Draw(bucket.transform, "Rim", SiteMeshes.Box(new Vector2(x - BucketTopHalfWidth - 0.06f, BucketTop - 0.02f), new Vector2(x + BucketTopHalfWidth + 0.06f, BucketTop + 0.1f), shade), material, new Vector3(0f, 0f, -0.01f), layer);
        SiteMeshes.Draw(bucket.transform, "Stripe", SiteMeshes.Box(new Vector2(x - 0.55f, BucketBottom + 0.28f), new Vector2(x + 0.55f, BucketBottom + 0.36f), shade), material, new Vector3(0f, 0f, -0.01f), layer);
        foreach (var (a, b) in new[] { (funnel[0], funnel[3]), (funnel[1], funnel[2]) })
        {
            var wall = SiteMeshes.Child(bucket.transform, "Wall", Vector3.zero, layer).AddComponent<EdgeCollider2D>();
            wall.points = [a, b];
        }

        // A grate over the bucket while the truck tips, so that no dirt bounces out over its rim.
        var blocker = SiteMeshes.Child(bucket.transform, "Upper Bucket Blocker", Vector3.zero, layer);
        SiteMeshes.Draw(blocker.transform, "Grate", SiteMeshes.Box(new Vector2(x - BucketTopHalfWidth, BucketTop + 0.1f), new Vector2(x - BucketTopHalfWidth + 0.08f, BucketTop + 0.65f), shade), material, new Vector3(0f, 0f, -0.02f), layer);
        blocker.AddComponent<EdgeCollider2D>().points = [new Vector2(x - BucketTopHalfWidth, BucketTop), new Vector2(x - BucketTopHalfWidth, BucketTop + 0.7f)];
        hopper.UpperBucketBlocker = blocker.transform;

        // The sensor: the bucket and the air above it up to the truck's bed, so every poured particle is taken.
        var sensorObject = SiteMeshes.Child(bucket.transform, "Dirt Sensor", Vector3.zero, layer);
        var sensorBody = sensorObject.AddComponent<Rigidbody2D>();
        sensorBody.bodyType = RigidbodyType2D.Kinematic;
        var trigger = sensorObject.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(2f * BucketTopHalfWidth + 0.4f, 1.2f);
        trigger.offset = new Vector2(x + 0.1f, BucketBottom + 0.6f);
        var sensor = sensorObject.AddComponent<BuildingSiteDirtSensor>();
        sensor.BuildingSite = site;
        sensor.DirtLayerMask = (1 << Math.Max(0, Quorvik.LayerMask.NameToLayer("Dirt"))) | (1 << Math.Max(0, Quorvik.LayerMask.NameToLayer("DirtSimple")));
        hopper.HopperConnectionPosition = SiteMeshes.Child(root.transform, "Connection", Vector3.zero, layer).transform;
        return hopper;
    }
}
