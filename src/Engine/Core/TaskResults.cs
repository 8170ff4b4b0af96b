using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Reading a background task's outcome from the main thread without ever blocking on it.</summary>
public static class TaskResults
{
    /// <summary>The task's result when it has finished successfully; false while it runs, and when it failed or was cancelled.</summary>
    public static bool TryGetResult<T>(this Task<T> task, [MaybeNullWhen(false)] out T result)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
        {
            result = task.Result;
            return true;
        }
        result = default;
        return false;
    }
}
