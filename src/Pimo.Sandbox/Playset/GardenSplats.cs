using Engine;
using Engine.Rendering;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Eating;
using PimoPlayset.Effects.Color;
using PimoPlayset.Effects.Rain;
using PimoPlayset.Rigs.Behaviours;
using PimoVectorGraphics;

namespace Pimo.Sandbox;

/// <summary>
/// The juice of a bite in the garden: when a character's mouth eats fruit, a burst of droplets in the fruit's colours
/// sprays round the mouth, falls and shrinks away. One splat driver serves both characters; its droplets (pooled
/// raindrops, white drops tinted by their colourers) fly in a splat layer in front of the characters. The garden
/// counts in pixels, so the droplets fly a few pixels per frame.
/// </summary>
public static class GardenSplats
{
    /// <summary>The splat layer's depth in the world: in front of the characters and of the things on the lawn.</summary>
    public const float SplatDepth = 4f;

    /// <summary>How much larger than its picture a fresh droplet is drawn.</summary>
    public const float DropletSize = 1.5f;

    /// <summary>Builds the driver, its pool and layer under the world, and gives each character's mouths the layer and an eat observer.</summary>
    public static FoodSplatDriver Build(Transform world, params RigBehaviourDriver[] characters)
    {
        var so = new SceneObject("Food Splats");
        so.transform.SetParent(world, false);
        var splats = new SceneObject("Splat Layer");
        splats.transform.SetParent(so.transform, false);
        splats.transform.localPosition = new Vector3(0f, 0f, SplatDepth);
        var layer = splats.AddComponent<Layer>();
        var driver = so.AddComponent<FoodSplatDriver>();
        driver.Density = 8;
        driver.Directionality = 0.04f;
        driver.Impact = 6f;
        driver.ImpactDeviation = 0.35f;
        driver.AngleDeviation = 0.4f;
        driver.GravityStrength = 0.4f;
        driver.Hold = 14;
        driver.Decay = 0.12f;
        driver.Pool = Pool(so.transform);
        foreach (var character in characters)
        {
            character.sceneObject.AddComponent<SplattingEatObserver>().SplatDriver = driver;
            foreach (var mouth in character.GetComponentsInChildren<EatingMouth>(true)) mouth.SplatLayer = layer;
        }
        return driver;
    }

    /// <summary>The droplets: one white drop kept, inactive, in the pool, copied as bursts need more (at most 40).</summary>
    private static RaindropPool Pool(Transform parent)
    {
        var so = new SceneObject("Droplets");
        so.transform.SetParent(parent, false);
        so.SetActive(false);
        var drop = new SceneObject("Droplet");
        drop.transform.SetParent(so.transform, false);
        drop.AddComponent<Moveable>();
        var raindrop = drop.AddComponent<Raindrop>();
        raindrop.SizeDeviation = 0.45f;
        var image = Resources.Load<VectorImage>(PlaysetDemo.Art + "Droplet");
        if (image == null) Debug.LogError($"[Playset demo] The picture \"{PlaysetDemo.Art}Droplet\" is not packaged.");
        else
        {
            // The drop's middle at the body, its round end down: the raindrop turns that end along its flight.
            var art = new SceneObject("Droplet Art");
            art.transform.SetParent(drop.transform, false);
            art.transform.localPosition = new Vector3(-image.size.x * DropletSize / 2f, -image.size.y * DropletSize / 2f, 0f);
            art.transform.localScale = new Vector3(DropletSize, DropletSize, 1f);
            art.AddComponent<MeshFilter>().sharedMesh = image.mesh;
            var renderer = art.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = image.material;
            var colorer = drop.AddComponent<MaterialColorer>();
            colorer.Renderer = renderer;
        }
        var pool = so.AddComponent<RaindropPool>();
        pool.Maximum = 40;
        return pool;
    }
}
