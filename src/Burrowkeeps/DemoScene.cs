/*
 * Builds a small static scene in one call: a camera, a sun, coloured primitives and a particle
 * fire. Every solid goes through Shape, which returns the new object so that Build can still turn
 * it, parent it or add to it. After Build returns, the only motion scripted here is Spin, which
 * turns the beacon on each update. Positions are literal world coordinates, except for the roof
 * and the walkers' heads, which are measured in their parent's space.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps;

/// <summary>
/// What the window shows until the game's own start-up is hooked in: a camp on open ground under a
/// low sun, seen from above and behind, with a slowly turning beacon so a player can see it runs.
/// </summary>
public static class DemoScene
{
    public static void Build(EngineLoop loop)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Background = new Color(0.53f, 0.66f, 0.78f);
        cameraObject.Transform.Position = new Vector3(0f, 13f, -14f);
        // From 13 up and 17 back, this tilts the view down by about 37 degrees.
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 3f));

        var sun = new GameObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);

        Shape("Ground", PrimitiveShape.Plane, new Vector3(0f, 0f, 4f), new Vector3(4f, 1f, 4f), new Color(0.36f, 0.47f, 0.25f));
        // Raised by 0.01 because two planes at the same height would flicker where they overlap.
        Shape("Yard", PrimitiveShape.Plane, new Vector3(0f, 0.01f, 4f), new Vector3(1.1f, 1f, 1.1f), new Color(0.55f, 0.45f, 0.32f));

        var house = Shape("House", PrimitiveShape.Box, new Vector3(0f, 1.25f, 6f), new Vector3(4.5f, 2.5f, 3.5f), new Color(0.62f, 0.42f, 0.26f));
        var roof = Shape("Roof", PrimitiveShape.Box, new Vector3(0f, 0.6f, 0f), new Vector3(1.1f, 0.2f, 1.15f), new Color(0.55f, 0.2f, 0.16f));
        // Keeping the local values makes them multiples of the house's scale: height 0.6 * 2.5
        // puts the roof 1.5 above the house's centre, at 2.75, and its thickness is 0.2 * 2.5 =
        // 0.5. Resizing the house therefore resizes the roof, but not the door, which has no
        // parent.
        roof.Transform.SetParent(house.Transform, worldPositionStays: false);
        Shape("Door", PrimitiveShape.Box, new Vector3(0f, 0.8f, 4.22f), new Vector3(1f, 1.6f, 0.1f), new Color(0.3f, 0.2f, 0.12f));

        for (int i = 0; i < 4; i++)
        {
            // Steps of 0.9 for crates 0.8 wide: x runs -4, -3.1, -2.2, -1.3, while odd crates sit
            // 0.6 further back.
            float x = -4f + i * 0.9f;
            Shape("Crate" + i, PrimitiveShape.Box, new Vector3(x, 0.4f, 2f + (i % 2) * 0.6f), new Vector3(0.8f, 0.8f, 0.8f),
                new Color(0.75f, 0.6f, 0.35f)).Transform.EulerAngles = new Vector3(0f, i * 17f, 0f);
        }
        Shape("Barrel", PrimitiveShape.Cylinder, new Vector3(3.6f, 0.6f, 2.5f), new Vector3(0.8f, 0.6f, 0.8f), new Color(0.25f, 0.4f, 0.62f));
        Shape("Water Tank", PrimitiveShape.Cylinder, new Vector3(4f, 1.5f, 6.5f), new Vector3(1.6f, 1.5f, 1.6f), new Color(0.6f, 0.62f, 0.66f));

        for (int i = 0; i < 5; i++)
        {
            // Radians: five steps end at 5.2, short of a full turn (6.28), so no bush lands on the
            // first.
            float angle = i * 1.3f;
            var pos = new Vector3(MathF.Cos(angle) * 7.5f, 0.9f, 4f + MathF.Sin(angle) * 6.5f);
            Shape("Bush" + i, PrimitiveShape.Sphere, pos, new Vector3(1.8f, 1.8f, 1.8f), new Color(0.2f, 0.45f, 0.2f));
        }

        // Two walkers at the edge of the camp.
        for (int i = 0; i < 2; i++)
        {
            var body = Shape("Walker" + i, PrimitiveShape.Cylinder, new Vector3(-2.5f + i * 5.5f, 0.5f, -1.5f - i),
                new Vector3(0.5f, 0.5f, 0.5f), new Color(0.42f, 0.55f, 0.38f));
            var head = Shape("Head", PrimitiveShape.Sphere, new Vector3(0f, 1.5f, 0f), new Vector3(1.1f, 1.1f, 1.1f), new Color(0.6f, 0.7f, 0.5f));
            // In the body's half-scale space, 1.5 becomes 0.75 above its centre, so the head sits
            // at 1.25.
            head.Transform.SetParent(body.Transform, worldPositionStays: false);
        }

        var beacon = Shape("Beacon", PrimitiveShape.Box, new Vector3(-3.5f, 2.4f, 6.5f), new Vector3(0.6f, 0.6f, 0.6f), new Color(1f, 0.8f, 0.2f));
        // Unlit, so the colour stays the same on all faces as it turns. Shape has always added the
        // renderer, hence the "!".
        beacon.GetComponent<MeshRenderer>()!.Lit = false;
        beacon.AddComponent<Spin>();
        Shape("Beacon Post", PrimitiveShape.Cylinder, new Vector3(-3.5f, 1f, 6.5f), new Vector3(0.15f, 1f, 0.15f), new Color(0.35f, 0.3f, 0.28f));

        // A camp fire, drawn by the particle effects pass.
        var fire = new GameObject("Camp Fire");
        fire.Transform.Position = new Vector3(1.8f, 0.1f, 1.5f);
        var flames = fire.AddComponent<ParticleEffect>();
        // No burst, only the steady rate: 90 a second living 1.2 seconds keeps about 108 particles
        // in the air.
        flames.BurstCount = 0;
        flames.Rate = 90f;
        flames.Lifetime = 1.2f;
        flames.Speed = 1.8f;
        flames.Spread = 30f;
        flames.Radius = 0.45f;
        flames.StartSize = 0.4f;
        flames.EndSize = 0.15f;
        flames.StartColor = new Color(1f, 0.8f, 0.25f);
        flames.EndColor = new Color(0.8f, 0.1f, 0.05f, 0.2f);
    }

    /// <summary>
    /// Position is set while the object has no parent, so a caller that parents it afterwards
    /// without keeping the world position turns the same numbers into local ones.
    /// </summary>
    private static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return go;
    }

    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaled by frame time, so a turn takes four seconds at any frame rate; a 1/60 s frame
        /// adds 1.5 degrees.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 90f * FrameTime.DeltaTime, 0f));
    }
}
