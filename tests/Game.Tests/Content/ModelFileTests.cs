/*
 * Runs two checks on each model file found under the shipped models folder, so a new file is
 * covered without a change here; each case loads its model into an engine of its own.
 */
using Engine;
using Engine.Tests.Support;

namespace Game.Tests.Content;

/// <summary>Every model file the game ships builds, copies and stands on the ground.</summary>
public class ModelFileTests : IDisposable
{
    private readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    public static TheoryData<string> Models => ContentFiles.Rows(ContentFiles.ModelRefs());

    [Theory, MemberData(nameof(Models))]
    public void The_model_file_builds_a_template_that_can_be_copied(string model)
    {
        var template = ContentFiles.Load(_e.Runtime, model);
        Assert.NotEmpty(template.Root.GetComponentsInChildren<MeshRenderer>(true));
        Assert.All(template.Root.GetComponentsInChildren<MeshRenderer>(true), r => Assert.NotNull(r.SharedMaterial));
        var copy = template.Instantiate();
        _e.Frames(1);
        Assert.True(copy.IsAlive);
        Assert.Equal(template.Root.GetComponentsInChildren<MeshRenderer>(true).Count, copy.GetComponentsInChildren<MeshRenderer>(true).Count);
    }

    [Theory, MemberData(nameof(Models))]
    public void The_model_stands_on_the_ground_neither_floating_nor_sunk(string model)
    {
        var bounds = Tree.BoundsOf(ContentFiles.Load(_e.Runtime, model).Root);
        // Loading applies no placement, so the lowest mesh point is measured from the model's own
        // origin: it may sink up to 12 cm but rise only 1 mm.
        Assert.InRange(bounds.Min.Y, -0.12f, 0.001f);
    }
}
