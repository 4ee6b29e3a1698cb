/*
 * Checks how a tree of objects is copied, first with ObjectCloner directly and then through
 * SceneObject.Instantiate. The Links component holds references into and out of the tree,
 * collections, a plain record and private fields, so one clone shows how these are treated.
 * ObjectCloner.Clone leaves the copy outside any scene, while Instantiate also names it, places it
 * in the active scene and sets its pose.
 */
using Engine;

namespace Engine.Tests.Api;

public class ObjectClonerTests
{
    [Serializable]
    public sealed class Settings
    {
        public int count = 1;
        public Transform? anchor;
    }

    sealed class Links : Component
    {
        public Transform? inside;
        public SceneObject? outside;
        public Links? sibling;
        public List<Transform> list = new();
        public Transform[] array = [];
        public Settings settings = new();
        /// <summary>
        /// Private, but marked Authored, so its value is copied. The next field has no mark and
        /// starts from its default in the clone: 9 becomes 0.
        /// </summary>
        [Authored] float _secret;
        float _runtimeOnly;
        public float Secret { get => _secret; set => _secret = value; }
        public float RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }
    }

    [Fact]
    public void Clone_RemapsInsideReferences_KeepsOutsideOnes_AndCopiesListsAndRecords()
    {
        var outsider = new SceneObject("outsider");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform, false);
        var rootLinks = root.AddComponent<Links>();
        var childLinks = child.AddComponent<Links>();
        rootLinks.inside = child.transform;
        rootLinks.outside = outsider;
        rootLinks.sibling = childLinks;
        // Mixes a transform inside the tree with one outside it, so remapping must be decided per
        // element and not for the list as a whole.
        rootLinks.list = [child.transform, outsider.transform];
        rootLinks.array = [root.transform];
        rootLinks.settings = new Settings { count = 7, anchor = child.transform };
        rootLinks.Secret = 3;
        rootLinks.RuntimeOnly = 9;

        var copy = ObjectCloner.Clone(root);
        var copyChild = copy.transform.GetChild(0);
        var c = copy.GetComponent<Links>()!;

        Assert.Same(copyChild, c.inside);
        Assert.Same(outsider, c.outside);
        Assert.Same(copyChild.sceneObject.GetComponent<Links>(), c.sibling);
        Assert.NotSame(rootLinks.list, c.list);
        Assert.Equal([copyChild, outsider.transform], c.list);
        Assert.Equal([copy.transform], c.array);
        Assert.NotSame(rootLinks.settings, c.settings);
        Assert.Equal(7, c.settings.count);
        // The reference sits inside the copied record, so remapping has to reach into nested
        // objects as well.
        Assert.Same(copyChild, c.settings.anchor);
        Assert.Equal(3, c.Secret);
        Assert.Equal(0, c.RuntimeOnly);
        Assert.Null(copy.scene);
    }

    [Fact]
    public void Instantiate_PlacesTheCloneInTheActiveScene_WithAWorldPose()
    {
        using var world = new TestWorld();
        var template = new SceneObject("Bullet");
        template.AddComponent<Links>();
        // A switched-off template gives a switched-off clone, so callers activate it themselves.
        template.SetActive(false);
        var clone = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Transform.Euler(0, 90, 0));
        Assert.Equal("Bullet(Clone)", clone.name);
        Assert.Same(world.Runner.ActiveScene, clone.scene);
        Assert.Null(template.scene);
        Assert.False(clone.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), clone.transform.position);
    }
}
