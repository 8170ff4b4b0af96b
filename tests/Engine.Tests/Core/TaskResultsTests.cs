/*
 * Checks that TryGetResult hands out the result of a successfully completed task, and gives false
 * with null for one still running, failed or cancelled.
 */
namespace Engine.Tests.Core;

public class TaskResultsTests
{
    public static TheoryData<string, bool> Outcomes => new()
    {
        { "done", true },
        { "running", false },
        { "failed", false },
        { "cancelled", false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Only_a_task_that_finished_well_gives_its_result_and_none_is_waited_for(string outcome, bool gives)
    {
        var source = new TaskCompletionSource<string>();
        // There is no case for "running", so that task never completes; a TryGetResult that waited
        // would hang here.
        switch (outcome)
        {
            case "done": source.SetResult("clip"); break;
            case "failed": source.SetException(new IOException("gone")); break;
            case "cancelled": source.SetCanceled(); break;
        }
        Assert.Equal(gives, source.Task.TryGetResult(out var result));
        Assert.Equal(gives ? "clip" : null, result);
    }
}
