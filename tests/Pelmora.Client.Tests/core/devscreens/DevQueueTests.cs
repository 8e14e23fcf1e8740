/*
 * Checks the order and finishing rules of the task queue, first directly and then through a
 * component that queues a demo task. The first task starts as soon as it is added; each later one
 * waits until FinishExecution ends the running task, takes it off the queue and starts the next.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.DevScreens;

[Collection("Engine")]
public sealed class DevQueueTests
{
    [Fact]
    public async Task Tasks_run_one_at_a_time_with_priority_next_in_line()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var queue = new ObservedQueue<ObservedData>(engine.MainThread);
        var ran = new List<string>();
        var a = new ObservedData("a");
        queue.Add(a, () => ran.Add("a"), TaskImportance.None);
        queue.Add(new ObservedData("b"), () => ran.Add("b"), TaskImportance.None);
        queue.Add(new ObservedData("p"), () => ran.Add("p"), TaskImportance.Priority);
        // Shares its name with the running task and is dropped: it neither runs nor appears in the
        // queue.
        queue.Add(new ObservedData("a"), () => ran.Add("a again"), TaskImportance.None);
        Assert.Equal(["a"], ran);
        Assert.Equal(TaskState.Poccessing, a.TaskStatus);
        // The running task keeps the head of the queue, so a priority task goes in directly behind
        // it, ahead of "b".
        Assert.Equal(["a", "p", "b"], queue.MainTainedQueue.Select(t => t.Name));

        queue.FinishExecution(false);
        Assert.Equal(TaskState.Finished, a.TaskStatus);
        queue.FinishExecution(false);
        Assert.Equal(["a", "p", "b"], ran);
        queue.FinishExecution(true);
        Assert.Empty(queue.MainTainedQueue);
        Assert.Null(queue.ExecutingTask);

        queue.flush();
        await queue.task!.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(1, engine.MainThread.Pending); // the stop line waits for the main thread
    }

    [Fact]
    public void Demo_task_finishes_itself_after_five_seconds()
    {
        var host = new HeadlessHost();
        var demo = new GameObject("Queue").AddComponent<ObeservableQueue>();
        host.Step(0);
        Assert.Equal("MovePawn", demo.WorkingQueue!.ExecutingTask?.Name);
        host.Step(4.9);
        Assert.NotNull(demo.WorkingQueue.ExecutingTask);
        // Brings the total to 5.1 s, just past the limit that 4.9 s had not reached.
        host.Step(0.2);
        Assert.Null(demo.WorkingQueue.ExecutingTask);
        EngineObject.Destroy(demo.GameObject);
        host.Step(0);
        Assert.Null(demo.WorkingQueue.source);
    }
}
