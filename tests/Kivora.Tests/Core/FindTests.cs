/*
 * Checks which objects the name, tag and type lookups return, and in what order. The first test
 * hides objects in two ways, by their own flag and by an inactive parent, then shows and destroys
 * them. The second disturbs one object in each frame and expects the same list of tagged objects
 * every time.
 */
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Core;

public class FindTests
{
    private sealed class Marker : Behaviour { }

    [Fact]
    public void FindByNameAndTagSeeActiveObjectsOnly()
    {
        GameObject inactive = null, underInactive = null, parent = null, doomed = null;
        var host = TestHost.Start(_ =>
        {
            inactive = new GameObject("egg") { Tag = "Egg" };
            inactive.AddComponent<Marker>();
            inactive.SetActive(false);
            parent = new GameObject("parent");
            // Its own flag stays on; only the parent hides it, so a lookup that read just the
            // object's own flag would wrongly return it.
            underInactive = new GameObject("child") { Tag = "Egg" };
            underInactive.Transform.SetParent(parent.Transform);
            parent.SetActive(false);
            doomed = new GameObject("doomed") { Tag = "Egg" };
        });

        Assert.Null(GameObject.Find("egg"));
        Assert.Null(GameObject.Find("child"));
        Assert.Null(Component.FindObjectOfType<Marker>());
        // Three objects carry the tag, but only this one is active along its whole parent chain.
        Assert.Equal(new[] { doomed }, GameObject.FindGameObjectsWithTag("Egg"));

        inactive.SetActive(true);
        parent.SetActive(true);
        Assert.Same(inactive, GameObject.Find("egg"));
        Assert.Same(underInactive, GameObject.Find("child"));
        Assert.NotNull(Component.FindObjectOfType<Marker>());
        // All three are active now, and the first in the hierarchy wins.
        Assert.Same(inactive, GameObject.FindWithTag("Egg"));

        Component.Destroy(doomed);
        // Destruction takes effect at the end of a frame, so the lookups are checked only after a
        // step.
        host.Step();
        Assert.Null(GameObject.Find("doomed"));
        Assert.DoesNotContain(doomed, GameObject.FindGameObjectsWithTag("Egg"));
        // A miss gives null from the single lookups and an empty collection, not null, from the
        // plural one.
        Assert.Null(GameObject.Find("nobody"));
        Assert.Null(GameObject.FindWithTag("nobody"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("nobody"));
    }

    [Fact]
    public void ObjectsWithATagComeInHierarchyOrderEveryFrame()
    {
        var expected = new List<GameObject>();
        GameObject mover = null;
        var host = TestHost.Start(_ =>
        {
            for (int i = 0; i < 5; i++)
            {
                var root = new GameObject("block" + i) { Tag = "Block" };
                expected.Add(root);
                if (i == 2)
                {
                    mover = root;
                    var kid = new GameObject("block2.kid") { Tag = "Block" };
                    kid.Transform.SetParent(root.Transform);
                    // A child follows its parent and comes before the next root: block0, block1,
                    // block2, block2.kid, block3, block4.
                    expected.Add(kid);
                }
                new GameObject("other" + i);
            }
        });
        for (int frame = 0; frame < 5; frame++)
        {
            Assert.Equal(expected, GameObject.FindGameObjectsWithTag("Block"));
            mover.Transform.Position += new Vector3(1, 0, 0);
            // Leaving and rejoining the active objects must not send the mover or its child to the
            // end of the list.
            mover.SetActive(false);
            mover.SetActive(true);
            host.Step();
        }
        var buffer = new List<GameObject>();
        host.Engine.Queries.FindAllWithTag("Block", buffer);
        Assert.Equal(expected, buffer);
        Assert.Same(expected[0], GameObject.FindWithTag("Block"));
    }
}
