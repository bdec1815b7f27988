/*
 * Checks what Instantiate copies from a template or a live object: names, tag, pose, children and
 * component fields. The main test builds a template tree whose Links component refers to objects
 * inside and outside the tree, then compares the copy's references one by one. Inner references
 * must lead to the copy's own objects, while outer ones stay as they were. Two smaller tests cover
 * the world position of a copied scene object and the name used for a copy.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Core;

public class TemplateCopyTests
{
    private sealed class Links : Behaviour
    {
        public GameObject Door;
        public Transform[] Windows;
        public List<GameObject> Rooms;
        public GameObject Outside;
        public Links Self;
        /// <summary>
        /// Private, but copied because of the attribute; the test reads it back through
        /// DoorCollider.
        /// </summary>
        [SerializeField] private BoxCollider2D _doorCollider;
        public int Number;
        /// <summary>
        /// Private without the attribute, so a copy starts from the initializer's 1 and not from
        /// the template's 99.
        /// </summary>
        private int _notCarried = 1;
        public int Awakes;

        public BoxCollider2D DoorCollider { get => _doorCollider; set => _doorCollider = value; }
        public int NotCarried { get => _notCarried; set => _notCarried = value; }
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void ACopyIsNamedCloneAndItsInnerReferencesPointIntoTheCopy()
    {
        GameObject template = null, outside = null;
        var host = TestHost.Start(_ =>
        {
            outside = new GameObject("outside");
            template = GameObject.CreateTemplate("Home");
            template.Tag = "House";
            var door = GameObject.CreateTemplate("Door");
            door.Transform.SetParent(template.Transform, false);
            door.Transform.LocalPosition = new Vector3(1, 0, 0);
            var doorCollider = door.AddComponent<BoxCollider2D>();
            var w1 = GameObject.CreateTemplate("W1");
            w1.Transform.SetParent(template.Transform, false);
            var w2 = GameObject.CreateTemplate("W2");
            w2.Transform.SetParent(w1.Transform, false);
            w2.SetActive(false);
            var links = template.AddComponent<Links>();
            links.Door = door;
            // Mixes inner and outer targets in one array, so each element has to be mapped on its
            // own.
            links.Windows = new[] { w1.Transform, w2.Transform, outside.Transform };
            links.Rooms = new List<GameObject> { w1, outside };
            links.Outside = outside;
            links.Self = links;
            links.DoorCollider = doorCollider;
            links.Number = 7;
            links.NotCarried = 99;
        });
        var src = template.GetComponent<Links>();
        Assert.Equal(0, src.Awakes); // templates never run

        var copy = Component.Instantiate(template, new Vector3(3, 4, 0), 90f);
        var copy2 = Component.Instantiate(template);
        Assert.Equal("Home(Clone)", copy.Name);
        Assert.Equal("House", copy.Tag);
        Assert.Same(copy, GameObject.Find("Home(Clone)"));
        Assert.Equal(new Vector3(3, 4, 0), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.Rotation);
        Assert.Equal(Vector3.Zero, copy2.Transform.Position);

        var links = copy.GetComponent<Links>();
        // Children keep the order in which they were parented: Door is 0 and W1 is 1.
        var door = copy.Transform.GetChild(0).GameObject;
        var w1 = copy.Transform.GetChild(1);
        Assert.Equal("Door", door.Name);
        Assert.Same(door, links.Door);
        Assert.Same(door.GetComponent<BoxCollider2D>(), links.DoorCollider);
        Assert.Same(links, links.Self);
        Assert.Same(outside, links.Outside);
        // The array itself must be new, or a change made through the copy would reach the
        // template.
        Assert.NotSame(src.Windows, links.Windows);
        Assert.Equal(new[] { w1, w1.GetChild(0), outside.Transform }, links.Windows);
        Assert.False(w1.GetChild(0).GameObject.ActiveSelf);
        Assert.NotSame(src.Rooms, links.Rooms);
        Assert.Equal(new[] { w1.GameObject, outside }, links.Rooms);
        Assert.Equal(7, links.Number);
        Assert.Equal(1, links.NotCarried);
        // The template's count was 0, so 1 means the copy's creation step ran just once.
        Assert.Equal(1, links.Awakes);
        // The template is left as it was.
        Assert.Same(template.Transform.GetChild(0).GameObject, src.Door);
        Assert.Same(template, src.Door.Transform.Parent.GameObject);
        // Door's local (1, 0, 0) turned by 90 degrees is (0, 1, 0), and the root at (3, 4, 0) is
        // added.
        Assert.Equal(new Vector3(3, 5, 0), door.Transform.Position, new Vec3Near()); // turned a quarter with its root
        Assert.NotSame(links.Door, copy2.GetComponent<Links>().Door);

        host.Step();
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void ACopyOfARunningSceneObjectStartsWhereTheOriginalIs()
    {
        GameObject original = null;
        TestHost.Start(_ =>
        {
            var parent = new GameObject("parent");
            parent.Transform.Position = new Vector3(10, 0, 0);
            original = new GameObject("orig");
            original.Transform.SetParent(parent.Transform);
            original.Transform.LocalPosition = new Vector3(1, 2, 0);
        });
        var copy = Component.Instantiate(original);
        Assert.Equal("orig(Clone)", copy.Name);
        Assert.Null(copy.Transform.Parent);
        // The copy has no parent, so its own position takes in the parent's offset: (10, 0, 0)
        // plus (1, 2, 0).
        Assert.Equal(new Vector3(11, 2, 0), copy.Transform.Position);
    }

    [Fact]
    public void ACopyTakesTheTemplatesNameAtTheTimeOfCopying()
    {
        GameObject template = null;
        TestHost.Start(_ => template = GameObject.CreateTemplate("Egg"));
        Assert.Equal("Egg(Clone)", Component.Instantiate(template).Name);
        template.Name = "Stone";
        Assert.Equal("Stone(Clone)", Component.Instantiate(template).Name);
    }

    internal sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and a constant is the simple way to
        /// ensure that with a tolerance.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
