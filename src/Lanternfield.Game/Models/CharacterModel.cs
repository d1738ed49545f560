/*
 * Assembles the farmer from primitive meshes and keeps references to the parts that other code
 * moves or shows. Build is the only way in: it creates the root, fills the part properties and
 * returns the finished model. Parts hang in a chain from root to right arm to hand to held item,
 * so turning the arm carries the hand and whatever it holds. Mesh scales the object itself and so
 * its children too, while MeshOn scales only the drawn shape; the choice decides how child offsets
 * are read.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Models;

/// <summary>
/// The farmer, about 1.8 u tall, feet at the root, facing +z. Animations turn <see cref="ArmRight"/>
/// (pivot at the shoulder, a positive x angle swings the axe forward and down) and <see cref="ArmLeft"/>.
/// </summary>
public sealed class CharacterModel
{
    public const string RootName = "Character";

    /// <summary>
    /// Private because the part properties start as null and are filled only by Build.
    /// </summary>
    private CharacterModel(SceneObject root) => Root = root;

    public SceneObject Root { get; }
    public SceneObject Body { get; private set; } = null!;
    public SceneObject Head { get; private set; } = null!;
    public SceneObject Backpack { get; private set; } = null!;
    public SceneObject ArmLeft { get; private set; } = null!;
    /// <summary>"ArmRight": the shoulder pivot of the axe arm.</summary>
    public SceneObject ArmRight { get; private set; } = null!;
    /// <summary>"Hand": holds the axe, the wood and the torch.</summary>
    public SceneObject Hand { get; private set; } = null!;
    public SceneObject Axe { get; private set; } = null!;
    /// <summary>"Wood", hidden until the hand carries a log.</summary>
    public SceneObject Wood { get; private set; } = null!;
    /// <summary>"Torch", hidden until the hand carries a torch.</summary>
    public SceneObject Torch { get; private set; } = null!;

    public static CharacterModel Build(Transform? parent, string name = RootName)
    {
        var root = new SceneObject(name, parent);
        var m = new CharacterModel(root);
        var t = root.Transform;

        // Each leg is 0.5 tall and centred at 0.25, so it stands on the root's ground plane. Keep
        // the centre at half the height when resizing.
        Mesh(t, "LegLeft", Primitive.Box, Palette.Trousers, new(-0.17f, 0.25f, 0), new(0.22f, 0.5f, 0.26f));
        Mesh(t, "LegRight", Primitive.Box, Palette.Trousers, new(0.17f, 0.25f, 0), new(0.22f, 0.5f, 0.26f));
        // The only mesh in this method that asks for a blob shadow, so the body parts do not each
        // add their own.
        m.Body = Mesh(t, "Body", Primitive.Capsule, Palette.Shirt, new(0, 0.92f, 0), new(0.66f, 0.45f, 0.5f), shadow: true).SceneObject;
        Mesh(t, "Belt", Primitive.Cylinder, Palette.WoodDark, new(0, 0.62f, 0), new(0.6f, 0.08f, 0.46f));

        m.Head = Mesh(t, "Head", Primitive.Sphere, Palette.Skin, new(0, 1.55f, 0.02f), new(0.52f, 0.5f, 0.5f)).SceneObject;
        var head = m.Head.Transform;
        // Eye values are in the head's scaled space: z 0.45 times the head's 0.5 puts the eye
        // 0.225 in front of the head's centre.
        Mesh(head, "EyeLeft", Primitive.Sphere, Palette.Tyre, new(-0.2f, 0.05f, 0.45f), new(0.12f, 0.16f, 0.1f));
        Mesh(head, "EyeRight", Primitive.Sphere, Palette.Tyre, new(0.2f, 0.05f, 0.45f), new(0.12f, 0.16f, 0.1f));
        // A wide straw brim and broad shoulders carry the silhouette from the high camera.
        Mesh(t, "HatBrim", Primitive.Cylinder, Palette.Straw, new(0, 1.76f, 0.02f), new(1.02f, 0.05f, 1.02f));
        Mesh(t, "Shoulders", Primitive.Box, Palette.Shirt, new(0, 1.2f, 0), new(0.86f, 0.2f, 0.42f));
        Mesh(t, "Collar", Primitive.Box, Palette.Apple, new(0, 1.3f, 0.06f), new(0.42f, 0.08f, 0.36f));
        Mesh(t, "BootLeft", Primitive.Box, Palette.WoodDark, new(-0.17f, 0.07f, 0.04f), new(0.25f, 0.14f, 0.34f));
        Mesh(t, "BootRight", Primitive.Box, Palette.WoodDark, new(0.17f, 0.07f, 0.04f), new(0.25f, 0.14f, 0.34f));
        Mesh(t, "HatTop", Primitive.Cylinder, Palette.Straw, new(0, 1.86f, 0.02f), new(0.46f, 0.2f, 0.46f));
        // Slightly wider than the hat top, 0.48 against 0.46, so the band shows around it.
        Mesh(t, "HatBand", Primitive.Cylinder, Palette.Apple, new(0, 1.79f, 0.02f), new(0.48f, 0.05f, 0.48f));

        m.Backpack = Mesh(t, "Backpack", Primitive.Box, Palette.Backpack, new(0, 1.0f, -0.36f), new(0.56f, 0.62f, 0.3f)).SceneObject;
        Mesh(m.Backpack.Transform, "Flap", Primitive.Box, Palette.WoodDark, new(0, 0.38f, 0.05f), new(1.04f, 0.22f, 1.1f));
        // The backpack's scale applies after the quarter turn, so the roll's length of 1.25
        // becomes 1.25 × 0.56 = 0.7 across the back.
        Mesh(m.Backpack.Transform, "Bedroll", Primitive.Cylinder, Palette.Leaf, new(0, 0.62f, 0), new(0.4f, 1.25f, 0.4f), new(0, 0, 90));

        m.ArmLeft = Node(t, "ArmLeft", new(-0.42f, 1.22f, 0), new(-20, 0, 0));
        MeshOn(m.ArmLeft, Primitive.Capsule, Palette.Shirt, new(0.16f, 0.26f, 0.16f), new(0, -0.24f, 0));

        // At -50 degrees the hand, 0.52 down the arm, rests about 0.40 in front of the shoulder
        // and 0.33 below it.
        m.ArmRight = Node(t, "ArmRight", new(0.42f, 1.22f, 0), new(-50, 0, 0));
        // MeshOn leaves the arm's transform unscaled, so the hand and held items keep their true
        // size.
        MeshOn(m.ArmRight, Primitive.Capsule, Palette.Shirt, new(0.16f, 0.26f, 0.16f), new(0, -0.24f, 0));
        m.Hand = Node(m.ArmRight.Transform, "Hand", new(0, -0.52f, 0));
        MeshOn(m.Hand, Primitive.Sphere, Palette.Skin, new(0.16f));

        // Held forward of the fist; the blade faces outward.
        m.Axe = Node(m.Hand.Transform, "Axe", Vector3.Zero, new(90, 0, 0));
        var axe = m.Axe.Transform;
        Mesh(axe, "Handle", Primitive.Cylinder, Palette.Wood, new(0, 0.3f, 0), new(0.07f, 0.8f, 0.07f));
        Mesh(axe, "Blade", Primitive.Box, Palette.Steel, new(0.14f, 0.62f, 0), new(0.26f, 0.22f, 0.05f));

        // The two quarter turns, one here and one on the log, lay its 0.7 length along the hand's
        // z axis.
        m.Wood = Node(m.Hand.Transform, "Wood", new(0, 0, 0.1f), new(0, 90, 0));
        Mesh(m.Wood.Transform, "Log", Primitive.Cylinder, Palette.Trunk, Vector3.Zero, new(0.3f, 0.7f, 0.3f), new(0, 0, 90));
        m.Wood.SetActive(false);

        m.Torch = TorchModel.Build(m.Hand.Transform, "Torch", withLight: false).Root;
        m.Torch.Transform.LocalEulerAngles = new(90, 0, 0);
        // After the turn the torch's up axis points along the hand's z, so this slides it 0.3 back
        // through the fist.
        m.Torch.Transform.LocalPosition = new(0, 0, -0.3f);
        m.Torch.SetActive(false);
        return m;
    }
}
