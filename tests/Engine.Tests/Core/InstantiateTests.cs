/*
 * Checks what Instantiate copies, what it shares and when the copy wakes. Templates are built with
 * children and with components whose fields point inside or outside the template; the tests then
 * compare the references in a copy with those in its template. References to the template's own
 * parts must lead to the copy's parts, and references to other objects must stay as they are.
 * Spawner makes a copy during another copy, and the last test loads scenes to compare how long
 * templates and copies live.
 */
namespace IronRails.Engine.Tests.Core;

public class InstantiateTests : EngineTest
{
    /// <summary>
    /// Holds references in each shape the copy test needs: a direct field, a list, an array, a
    /// nested object and a reference to something outside the template.
    /// </summary>
    private sealed class Turret : Component
    {
        public Transform? barrel;
        public GameObject? outsideTarget;
        public List<Transform> wheels = new();
        public Transform[] lights = [];
        public int awakeCount;
        public Settings settings = new();
        public readonly GameEvent OnFire = new();

        protected internal override void Awake() => awakeCount++;
    }

    /// <summary>Makes a copy of another template as it wakes, in the middle of its own copy.</summary>
    private sealed class Spawner : Component
    {
        public GameObject? template;
        public Transform? own;
        public GameObject? made;

        protected internal override void Awake()
        {
            // The inner template carries none, so the nesting stops after one level.
            if (template is not null)
            {
                made = Instantiate(template);
            }
        }
    }

    [Fact]
    public void CopiesOneAfterAnotherAndOneInsideAnotherEachPointIntoThemselves()
    {
        GameObject Template(string name, GameObject? inner)
        {
            var root = GameObject.CreateTemplate(name);
            var child = new GameObject("part");
            child.transform.SetParent(root.transform, false);
            var spawner = root.AddComponent<Spawner>();
            spawner.own = child.transform;
            // The inner template is not a child of the outer one, so a copy of outer still points
            // at the same template and copies it on waking.
            spawner.template = inner;
            return root;
        }
        var inner = Template("inner", null);
        var outer = Template("outer", inner);
        var copies = new List<GameObject>();
        // Outer and inner copies alternate, so any mapping left over from one copy would show up
        // in the next. This gives six copies, plus three made inside the outer ones.
        for (var i = 0; i < 3; i++)
        {
            copies.Add(EngineObject.Instantiate(outer));
            copies.Add(EngineObject.Instantiate(inner));
        }
        foreach (var copy in copies)
        {
            var s = copy.GetComponent<Spawner>()!;
            // On the template this field named the template's own child; here it must name the
            // child of this copy.
            Assert.Same(copy.transform.Find("part"), s.own);
            if (s.made is { } made)
            {
                Assert.Same(made.transform.Find("part"), made.GetComponent<Spawner>()!.own);
                Assert.NotSame(made.transform.Find("part"), s.own);
            }
        }
        // Without this count, the loop above would also pass if no nested copy had been made.
        Assert.Equal(3, copies.Count(static c => c.GetComponent<Spawner>()!.made is not null));
    }

    [Serializable]
    private sealed class Settings
    {
        public float speed = 1f;
        /// <summary>
        /// Lies one level down in a plain object, so the copy must go into Settings to repoint it.
        /// </summary>
        public Transform? pivot;
    }

    [Fact]
    public void CopyRepointsInnerReferencesAndSharesOuterOnes()
    {
        var outside = new GameObject("target");
        var template = GameObject.CreateTemplate("tank");
        var barrel = new GameObject("barrel");
        barrel.transform.SetParent(template.transform, false);
        barrel.transform.localPosition = new Vector3(0f, 1f, 2f);
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(template.transform, false);
        var turret = template.AddComponent<Turret>();
        turret.barrel = barrel.transform;
        turret.outsideTarget = outside;
        turret.wheels.Add(wheel.transform);
        turret.lights = [barrel.transform];
        turret.settings.pivot = wheel.transform;
        // Adding a component to a template does not wake it; only copies wake.
        Assert.Equal(0, turret.awakeCount);

        var copy = EngineObject.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.identity);
        var t = copy.GetComponent<Turret>()!;

        Assert.NotSame(turret, t);
        Assert.Equal(1, t.awakeCount);
        Assert.Equal(0, turret.awakeCount);
        Assert.True(copy.activeInHierarchy);
        Assert.Same(copy.transform.Find("barrel"), t.barrel);
        Assert.Same(outside, t.outsideTarget);
        Assert.NotSame(turret.wheels, t.wheels);
        Assert.Same(copy.transform.Find("wheel"), t.wheels[0]);
        // The field and the array named the same barrel, and must still share one in the copy.
        Assert.Same(t.barrel, t.lights[0]);
        Assert.NotSame(turret.settings, t.settings);
        Assert.Same(t.wheels[0], t.settings.pivot);
        Assert.NotSame(turret.OnFire, t.OnFire);
        // The copy's root is at (10, 0, 0) and the barrel's local offset is (0, 1, 2).
        Assert.Equal(new Vector3(10f, 1f, 2f), t.barrel!.position);

        // The template is untouched and a second copy is independent.
        var second = EngineObject.Instantiate(template);
        Assert.NotSame(t.barrel, second.GetComponent<Turret>()!.barrel);
        Assert.Same(barrel.transform, turret.barrel);
    }

    [Fact]
    public void TemplatesSurviveSceneLoadsAndCopiesDoNot()
    {
        // The scenes build nothing, so loading one only shows what the change of scene removes.
        SceneManager.Register("one", static () => { });
        SceneManager.Register("two", static () => { });
        SceneManager.LoadScene("one");
        var template = GameObject.CreateTemplate("crate");
        var copy = EngineObject.Instantiate(template);
        SceneManager.LoadScene("two");
        // Compared with == because a destroyed object equals null while the reference itself is
        // still set.
        Assert.True(copy == null);
        Assert.True(template != null);
        Assert.True(EngineObject.Instantiate(template).activeInHierarchy);
    }
}
