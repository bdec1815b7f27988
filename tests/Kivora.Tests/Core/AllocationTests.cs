/*
 * Measures the bytes allocated over 600 frames of a moving column of objects and expects zero.
 * Controller moves the column and calls lookups, input, timers and coroutines, while Egg and
 * Sensor add raycasts and trigger callbacks. The scene first runs 240 unmeasured frames to get
 * one-time allocations out of the way, then the thread's allocation counter is read on both sides
 * of the measured run. Counts kept by the behaviours show afterwards that the work took place.
 */
using System.Collections;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Core;

/// <summary>A steady frame of a game-like scene allocates nothing: no garbage means no collector pauses mid-run.</summary>
public class AllocationTests
{
    private sealed class Egg : Behaviour
    {
        public int Grounded;
        protected override void Update()
        {
            // The ray covers 0.6 to 1.1 below the centre. For the lowest egg, at y 0.5, that is
            // -0.1 to -0.6, inside the ground blocks centred on -0.5; an egg higher in the stack
            // points at the egg beneath it, whose tag doesn't count.
            var hit = Physics2D.Raycast(new Vector2(Transform.Position.X, Transform.Position.Y - 0.6f), new Vector2(0, -1), 0.5f);
            if (hit && (hit.Collider.CompareTag("BottomBlock") || hit.Tag == "Block")) Grounded++;
        }
    }

    private sealed class Sensor : Behaviour
    {
        public int Touches;
        protected override void OnTriggerEnter2D(Collider2D other) => Touches++;
        protected override void OnTriggerStay2D(Collider2D other) => Touches++;
    }

    private sealed class Controller : Behaviour
    {
        /// <summary>
        /// One instance serves each pass of Loop, since a new WaitForSeconds per wait would itself
        /// be garbage.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.1f);
        private readonly Collider2D[] _buffer = new Collider2D[1];
        /// <summary>
        /// Capacity well above the scene's 30 eggs, so filling it each frame doesn't grow the list.
        /// </summary>
        private readonly List<GameObject> _eggs = new(128);
        public int Ticks, Found;

        protected override void Start()
        {
            StartCoroutine(Loop());
            StartCoroutine(Frames());
        }

        protected override void Update()
        {
            Transform.Position += new Vector3(5f * Time.deltaTime, 0, 0);
            var cam = Camera.main;
            if (cam != null && cam.ScreenToWorldPoint(Input.mousePosition).X > -1000f) Found++;
            if (GameObject.Find("Parent") != null) Found++;
            if (GameObject.FindWithTag("Egg") != null) Found++;
            _eggs.Clear();
            GameEngine.Current.Queries.FindAllWithTag("Egg", _eggs);
            if (FindObjectOfType<Camera>() != null) Found++;
            Found += Physics2D.OverlapPointNonAlloc(new Vector2(Transform.Position.X, -0.5f), _buffer);
            // Keeps a single Tick pending: the next is queued only once the last is no longer
            // waiting.
            if (!IsInvoking("Tick")) Invoke("Tick", 0.05f);
            if (Input.GetMouseButtonDown(0) || Input.touchCount > 0) Found++;
            // A dust effect switched on and off as the egg below comes and goes.
            var dust = Transform.GetChild(0).GameObject;
            dust.SetActive(!dust.ActiveSelf);
        }

        private void Tick() => Ticks++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait;
                Ticks++;
            }
        }

        private IEnumerator Frames()
        {
            while (true)
            {
                yield return null;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    [Fact]
    public void ASteadyFrameOfAGameLikeSceneAllocatesNothing()
    {
        Controller controller = null;
        var host = TestHost.Start(_ =>
        {
            // Ground from x = -5 to 299. At 5 units a second the column covers about 70 units in
            // the 840 frames, so it doesn't run off the end.
            for (int i = -5; i < 300; i++)
                new GameObject("block") { Tag = "BottomBlock" }.AddComponent<BoxCollider2D>().Transform.Position = new Vector3(i, -0.5f, 0);
            for (int i = 0; i < 20; i++)
            {
                var star = new GameObject("star") { Tag = "Star" };
                // Stars stand at x 3 to 79 and y 2.5, the height of the third egg and its front
                // sensor, so the column keeps meeting triggers during the measured run.
                star.Transform.Position = new Vector3(3 + i * 4, 2.5f, 0);
                star.AddComponent<BoxCollider2D>().isTrigger = true;
            }
            new GameObject("Parent");
            var column = new GameObject("column");
            controller = column.AddComponent<Controller>();
            var dust = new GameObject("dust");
            dust.AddComponent<Sensor>();
            // Parented before the other children, because Controller.Update switches child 0.
            dust.Transform.SetParent(column.Transform);
            // A static collider carried along: it moves every frame, with no rigid body.
            var sign = new GameObject("sign");
            sign.AddComponent<BoxCollider2D>().isTrigger = true;
            sign.Transform.SetParent(column.Transform);
            sign.Transform.LocalPosition = new Vector3(-3, 5, 0);
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.SetParent(column.Transform);
            for (int i = 0; i < 30; i++)
            {
                var egg = new GameObject("egg") { Tag = "Egg" };
                egg.Transform.SetParent(column.Transform);
                egg.Transform.LocalPosition = new Vector3(0, 0.5f + i, 0);
                egg.AddComponent<BoxCollider2D>();
                // With X and rotation frozen, physics moves an egg only up and down, and the
                // parent carries it forward.
                egg.AddComponent<Rigidbody2D>().constraints = RigidbodyConstraints2D.FreezeRotation | RigidbodyConstraints2D.FreezePositionX;
                egg.AddComponent<Egg>();
                var front = new GameObject("front");
                front.Transform.SetParent(egg.Transform);
                front.Transform.LocalPosition = new Vector3(0.55f, 0, 0);
                var sensor = front.AddComponent<BoxCollider2D>();
                sensor.isTrigger = true;
                sensor.size = new Vector2(0.2f, 0.8f);
                front.AddComponent<Sensor>();
            }
        });
        // The pointer stays down through both runs and is let go only after the second reading, so
        // neither the press nor the release is measured.
        host.Press(new Vector2(10, 10));
        host.Step(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Release(new Vector2(10, 10));

        // An idle scene would also allocate nothing, so these counts must prove that timers,
        // raycasts and lookups ran.
        Assert.True(controller.Ticks > 100);
        Assert.True(GameObject.Find("egg").GetComponent<Egg>().Grounded > 500);
        Assert.True(controller.Found > 0);
        Assert.Equal(0L, allocated);
        // The engine catches and counts exceptions from behaviours, so a failing Update would show
        // only here.
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
