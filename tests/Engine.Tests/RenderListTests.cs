/*
 * Checks that the static render lists hold a component just while it is enabled, its object active
 * and neither destroyed. Each test changes one of these conditions and reads RenderLists straight
 * afterwards, with no frame stepped except for a deferred destroy. The link from a mesh renderer
 * to the mesh filter on the same object is covered here too.
 */
using Strata.Engine;

namespace EngineLayerTests;

/// <summary>Renderers, sprites, labels and lights are in the render lists exactly while they take part.</summary>
public class RenderListTests : EngineTestBase
{
    private static bool Listed(MeshRenderer r) => RenderLists.Meshes.Contains(r);

    [Fact]
    public void Mesh_renderers_join_and_leave_with_enable_activation_and_destruction()
    {
        var parent = new GameObject("parent");
        var go = new GameObject("prop");
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        var other = new GameObject("other").AddComponent<MeshRenderer>();
        Assert.True(Listed(r) && Listed(other));

        r.Enabled = false;
        Assert.False(Listed(r));
        r.Enabled = true;
        Assert.True(Listed(r));

        parent.SetActive(false);
        Assert.False(Listed(r));
        // Disabled while the parent is inactive, so two conditions are off at once. Restoring one
        // of them must not list the renderer again.
        r.Enabled = false;
        parent.SetActive(true);
        Assert.False(Listed(r)); // active again, but still disabled
        r.Enabled = true;
        Assert.True(Listed(r));

        // taking the first entry out moves the last into its place: every member stays findable
        EngineObject.DestroyImmediate(other.GameObject);
        // r left and rejoined the list after other was added, so it was the last entry and is the
        // one that moved. Its next removal depends on its new position being known.
        Assert.True(Listed(r));
        Assert.False(Listed(other));
        EngineObject.Destroy(go);
        // Destroy is deferred, so the entry is gone after the step and not right after the call.
        Engine.Step(0.016f);
        Assert.DoesNotContain(r, RenderLists.Meshes);
        Assert.Empty(RenderLists.Meshes);
    }

    [Fact]
    public void Objects_built_inactive_and_clones_are_listed_once_they_are_active()
    {
        var template = new GameObject("template");
        // Inactive before the components are added, so they do not enter the lists on creation.
        template.SetActive(false);
        var r = template.AddComponent<MeshRenderer>();
        template.AddComponent<WorldLabel>().Text = "x";
        Assert.Empty(RenderLists.Meshes);
        Assert.Empty(RenderLists.Labels);

        var copy = EngineObject.Instantiate(template);
        // The clone is inactive like its source, and it is this call that lists it.
        copy.SetActive(true);
        Assert.Single(RenderLists.Meshes);
        // The listed renderer is the clone's own; the template stays inactive and unlisted.
        Assert.NotSame(r, RenderLists.Meshes[0]);
        Assert.Single(RenderLists.Labels);
        Assert.Same(copy.GetComponent<WorldLabel>(), RenderLists.Labels[0]);
    }

    [Fact]
    public void The_mesh_filter_is_found_whichever_is_added_first_and_forgotten_when_destroyed()
    {
        var mesh = Mesh.CreateBox(Vector3.one);
        var a = new GameObject("renderer first");
        var ra = a.AddComponent<MeshRenderer>();
        // No filter is a normal state and reads as null. The link forms when the filter arrives
        // later.
        Assert.Null(ra.Filter);
        a.AddComponent<MeshFilter>().Mesh = mesh;
        Assert.Same(mesh, ra.Filter?.Mesh);

        var b = new GameObject("filter first");
        b.AddComponent<MeshFilter>().Mesh = mesh;
        var rb = b.AddComponent<MeshRenderer>();
        Assert.Same(mesh, rb.Filter?.Mesh);

        EngineObject.DestroyImmediate(b.GetComponent<MeshFilter>()!);
        // Gone directly after the immediate destroy, so the renderer keeps no link to a dead
        // component.
        Assert.Null(rb.Filter);
    }

    [Fact]
    public void Sprites_and_lights_follow_their_enable_state_and_lights_keep_their_order()
    {
        var s = new GameObject("sprite").AddComponent<SpriteRenderer>();
        var first = new GameObject("sun").AddComponent<Light>();
        var second = new GameObject("lamp").AddComponent<Light>();
        Assert.Single(RenderLists.Sprites);
        // Lights stand in creation order, and taking one out must keep the rest in sequence,
        // unlike the meshes, where the last entry fills the gap.
        Assert.Equal(new[] { first, second }, RenderLists.Lights);

        s.Enabled = false;
        first.Enabled = false;
        Assert.Empty(RenderLists.Sprites);
        Assert.Equal(new[] { second }, RenderLists.Lights);

        // Deactivating the object has the same effect on the list as disabling the component did
        // above.
        second.GameObject.SetActive(false);
        Assert.Empty(RenderLists.Lights);

        Engine.Reset();
        Assert.Empty(RenderLists.Lights);
        Assert.Empty(RenderLists.Meshes);
    }
}
