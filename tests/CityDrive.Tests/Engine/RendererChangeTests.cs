/*
 * Checks two kinds of change bookkeeping in the engine. The first test puts a lamp under a parent,
 * turns on the renderer list's tracking and runs a table of edits, draining the noted renderers
 * after each one. The second watches how far a static counter on Mesh rises when a mesh is marked
 * as changed. Both measure from a fresh baseline: a drain after set-up in one, the counter's value
 * before the edit in the other.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

/// <summary>The renderer list notes every change a backend needs to know of to skip still renderers out of view.</summary>
public class RendererChangeTests
{
    /// <summary>
    /// Holds one triangle, and each call returns a new instance, so the "another mesh" row really
    /// assigns a different mesh both times.
    /// </summary>
    private static Mesh Quad() => new() { vertices = new Vector3[3], triangles = new[] { 0, 1, 2 } };

    [Fact]
    public void Each_change_that_moves_or_reshapes_a_renderer_is_noted_once_and_nothing_else()
    {
        using var w = new TestWorld(scene: () => { });
        w.Load();
        var parent = new GameObject("parent");
        var go = new GameObject("lamp");
        go.transform.SetParent(parent.transform, false);
        var r = go.AddMeshRenderer(Quad(), new Material("m"));
        var other = new GameObject("other").AddMeshRenderer(Quad(), new Material("m"));
        w.Frame();
        var list = w.runtime.renderers;
        list.trackChanges = true;
        var taken = new List<Renderer>();
        // Empties the shared list before draining, so the count covers this drain alone.
        List<Renderer> Take() { taken.Clear(); list.TakeChanged(taken); return taken; }
        // Discards what was noted since tracking went on, so the first row starts from nothing.
        Take();

        // The rows build on one another: "the same layer again" needs layer 3 from the row before,
        // and "switched on" needs the renderer switched off.
        var changes = new (string what, Action change, bool noted)[]
        {
            ("a move of its own", () => go.transform.position += Vector3.UnitX, true),
            ("a move of its parent", () => parent.transform.position += Vector3.UnitZ, true),
            ("another layer", () => go.layer = 3, true),
            ("the same layer again", () => go.layer = 3, false),
            ("another mesh", () => go.GetComponent<MeshFilter>()!.sharedMesh = Quad(), true),
            ("switched off", () => r.enabled = false, true),
            ("switched on", () => r.enabled = true, true),
            ("a recoloured material", () => r.sharedMaterial!.color = Color.red, false),
        };
        foreach (var (what, change, noted) in changes)
        {
            change();
            change.Invoke();  // the second time counts as well, but is noted only once
            var got = Take();
            Assert.True(noted ? got.Count == 1 && got[0] == r : got.Count == 0, $"{what}: noted {got.Count}");
        }
        Assert.DoesNotContain(other, taken);

        list.trackChanges = false;
        // The same move was noted in the first row; with tracking off it must leave nothing to
        // take.
        go.transform.position += Vector3.UnitX;
        Assert.Empty(Take());
    }

    [Fact]
    public void Only_an_uploaded_mesh_changed_in_place_counts_as_a_settled_edit()
    {
        // The counter is static and may already be above zero, so only the difference across the
        // edit is used.
        int Edits(Action edit) { int before = Mesh.settledEdits; edit(); return Mesh.settledEdits - before; }
        var mesh = Quad();
        Assert.Equal(0, Edits(() => mesh.MarkChanged()));          // never uploaded: nothing can stand still with it
        mesh.ClearChanges();                                         // the backend's upload
        Assert.Equal(1, Edits(() => { mesh.MarkChanged(0, 1); mesh.MarkChanged(); }));  // once until the next upload
        mesh.ClearChanges();
        mesh.dynamic = true;
        Assert.Equal(0, Edits(() => mesh.MarkChanged()));
    }
}
