/*
 * Builds crops, trees and bushes as a named root with primitive meshes under it. Each public
 * method returns that root with its base at the origin, and accepts a null parent, which it passes
 * on to the new object. Mesh positions are centres, so a part that stands on the ground sits at
 * half its height. One mesh per plant asks for a blob shadow, which keeps a field of plants to a
 * single shadow each.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Models;

/// <summary>Crops and trees, base at the root, about 1 u across so a row of plants reads as a field.</summary>
public static class PlantModels
{
    /// <summary>A tuft of three wheat stalks with golden ears.</summary>
    public static SceneObject Wheat(Transform? parent, string name = "Wheat")
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        Mesh(t, "Tuft", Primitive.Cone, Palette.WheatStalk, new(0, 0.25f, 0), new(0.7f, 0.5f, 0.7f), shadow: true);
        // The three stalks differ in place, height and lean, so the tuft does not look like one
        // stalk repeated.
        Stalk(t, "Stalk0", new(-0.18f, 0, 0.08f), 0.95f, 8);
        Stalk(t, "Stalk1", new(0.16f, 0, 0.12f), 0.85f, -10);
        Stalk(t, "Stalk2", new(0.02f, 0, -0.16f), 1.05f, 4);
        return root;
    }

    /// <summary>
    /// Makes one stalk from a leaning pivot at ground level, so straw and ear tilt together about
    /// the foot.
    /// </summary>
    private static void Stalk(Transform parent, string name, Vector3 at, float height, float lean)
    {
        // The sideways tilt is half the forward one: a lean of 8 gives 8 degrees about x and 4
        // about z.
        var s = Node(parent, name, at, new(lean, 0, lean * 0.5f));
        // Centre at 0.4 and length 0.8 of the height make the straw run from the ground to 0.8.
        // For a height of 0.95 it ends at 0.76, and the ear is centred just above, at about 0.81.
        Mesh(s.Transform, "Straw", Primitive.Cylinder, Palette.WheatStalk, new(0, height * 0.4f, 0), new(0.05f, height * 0.8f, 0.05f));
        Mesh(s.Transform, "Ear", Primitive.Capsule, Palette.Wheat, new(0, height * 0.85f, 0), new(0.2f, 0.16f, 0.2f));
    }

    /// <summary>A round bush with three apples.</summary>
    public static SceneObject Apple(Transform? parent, string name = "ApplePlant")
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        Mesh(t, "Stem", Primitive.Cylinder, Palette.Trunk, new(0, 0.2f, 0), new(0.12f, 0.4f, 0.12f));
        Mesh(t, "Bush", Primitive.Sphere, Palette.Leaf, new(0, 0.65f, 0), new(0.95f, 0.8f, 0.95f), shadow: true);
        // Each apple's centre lies close to the bush's surface, so part of the fruit stays
        // visible. Move the apples along if the bush is resized.
        Mesh(t, "Apple0", Primitive.Sphere, Palette.Apple, new(0.32f, 0.75f, 0.28f), new(0.22f));
        Mesh(t, "Apple1", Primitive.Sphere, Palette.Apple, new(-0.34f, 0.6f, 0.22f), new(0.22f));
        Mesh(t, "Apple2", Primitive.Sphere, Palette.Apple, new(0.05f, 0.98f, -0.3f), new(0.22f));
        return root;
    }

    /// <summary>A low-poly pine, about 3.6 u tall.</summary>
    public static SceneObject Tree(Transform? parent, string name = "Tree", float size = 1f)
    {
        var root = new SceneObject(name, parent);
        // Size scales the root, so anything later parented to the tree is scaled too.
        root.Transform.LocalScale = new Vector3(size);
        var t = root.Transform;
        Mesh(t, "Trunk", Primitive.Cylinder, Palette.Trunk, new(0, 0.6f, 0), new(0.4f, 1.2f, 0.4f));
        // The cones overlap to hide the joins: they span 0.9 to 2.5, 1.8 to 3.2 and 2.7 to 3.7 at
        // size 1.
        Mesh(t, "Crown0", Primitive.Cone, Palette.LeafDark, new(0, 1.7f, 0), new(2.2f, 1.6f, 2.2f), shadow: true);
        Mesh(t, "Crown1", Primitive.Cone, Palette.Leaf, new(0, 2.5f, 0), new(1.7f, 1.4f, 1.7f));
        Mesh(t, "Crown2", Primitive.Cone, Palette.Leaf, new(0, 3.2f, 0), new(1.1f, 1.0f, 1.1f));
        return root;
    }

    /// <summary>A broad leafy tree of three overlapping crowns, about 3.4 u tall.</summary>
    public static SceneObject RoundTree(Transform? parent, string name = "RoundTree", float size = 1f)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalScale = new Vector3(size);
        var t = root.Transform;
        Mesh(t, "Trunk", Primitive.Cylinder, Palette.Trunk, new(0, 0.8f, 0), new(0.36f, 1.6f, 0.36f));
        // Reaches down to 1.4, below the trunk's top at 1.6, so no gap opens between them.
        Mesh(t, "Crown0", Primitive.Sphere, Palette.Leaf, new(0, 2.3f, 0), new(2.2f, 1.8f, 2.2f), shadow: true);
        Mesh(t, "Crown1", Primitive.Sphere, Palette.LeafDark, new(0.6f, 2.0f, 0.3f), new(1.3f, 1.1f, 1.3f));
        Mesh(t, "Crown2", Primitive.Sphere, Palette.LeafLight, new(-0.4f, 2.9f, -0.2f), new(1.2f, 1.0f, 1.2f));
        return root;
    }

    /// <summary>A tall narrow fir: one long cone over a short trunk, about 4.4 u tall.</summary>
    public static SceneObject Fir(Transform? parent, string name = "Fir", float size = 1f)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalScale = new Vector3(size);
        var t = root.Transform;
        Mesh(t, "Trunk", Primitive.Cylinder, Palette.Trunk, new(0, 0.4f, 0), new(0.34f, 0.8f, 0.34f));
        // Spans 0.6 to 4.2, covering the top 0.2 of the trunk.
        Mesh(t, "Crown0", Primitive.Cone, Palette.LeafDeep, new(0, 2.4f, 0), new(1.5f, 3.6f, 1.5f), shadow: true);
        return root;
    }

    /// <summary>A round decorative bush.</summary>
    public static SceneObject Bush(Transform? parent, string name = "Bush", float size = 1f)
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        // Here size multiplies each offset and dimension while the root's scale stays untouched.
        // At size 1.5 this ball is centred at 0.6 and is 1.65 wide.
        Mesh(t, "Ball0", Primitive.Sphere, Palette.Leaf, new(0, 0.4f * size, 0), new(1.1f * size, 0.9f * size, 1.1f * size), shadow: true);
        Mesh(t, "Ball1", Primitive.Sphere, Palette.LeafDark, new(0.45f * size, 0.3f * size, 0.2f * size), new(0.7f * size));
        return root;
    }
}
