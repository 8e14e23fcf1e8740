/*
 * Runs named tasks one after another, with a small demo component at the end. Add queues a task
 * and starts it when none is executing. A task is not over when its action returns: someone must
 * call FinishTask, which removes it and starts the next. Apart from this, the constructor starts a
 * worker loop that logs until flush is called. The list has no lock, so calls that change it must
 * come from one thread.
 */
using System.Diagnostics.CodeAnalysis;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

public enum TaskState
{
    Created = 0,
    Poccessing = 1,
    Finished = 2,
}

public enum TaskImportance
{
    None = 0,
    Priority = 1,
}

/// <summary>A named task of the developer task queue.</summary>
public class BaseData
{
    public string Name;
    public TaskState TaskStatus;
    public Action? ExecutionTask;

    public BaseData(string name) => Name = name;
}

public sealed class ObservedData : BaseData
{
    public ObservedData(string name) : base(name) { }
}

/// <summary>
/// Developer task queue: runs one task at a time, in order, with priority tasks placed next in line.
/// A background check reports on the console while the queue is alive.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The background check's token source is cancelled and disposed by flush, which ends the queue's use.")]
public sealed class ObservedQueue<K> where K : BaseData
{
    private const int HeartbeatMilliseconds = 5000;

    /// <summary>
    /// Points to the queue itself and serves as a running flag: flush sets it to null, and the
    /// worker loop checks it on each round.
    /// </summary>
    public ObservedQueue<K>? CheckingObj;
    public CancellationTokenSource? source;
    public Task? task;
    public K? ExecutingTask;
    public List<K> MainTainedQueue = [];

    public ObservedQueue() : this(Engine.Current.MainThread) { }

    /// <summary>The run-log line of the background check is posted to <paramref name="mainThread"/>, never written from the worker.</summary>
    public ObservedQueue(MainThreadQueue mainThread)
    {
        CheckingObj = this;
        source = new CancellationTokenSource();
        // The worker gets its own copy of the token, so it does not read the source field, which
        // flush disposes and sets to null.
        var token = source.Token;
        task = Task.Run(() => StartAsyncCheck(mainThread, token));
    }

    private async Task StartAsyncCheck(MainThreadQueue mainThread, CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested && CheckingObj is not null)
            {
                EngineLog.Info("StartAsyncCheck--> Working");
                // Cancelling ends this wait at once instead of after up to 5 seconds. The
                // exception is swallowed below, so the closing log line is still posted.
                await Task.Delay(HeartbeatMilliseconds, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { }
        mainThread.Post(static () => Utility.myLog("StartAsyncCheck--> Stopped"));
    }

    public void Add(K Data, Action? ExecutionTask, TaskImportance importance)
    {
        // Names are unique among waiting and running tasks. A duplicate is dropped and its action
        // does not run; once a task is finished its name can be used again.
        if (MainTainedQueue.Any(t => t.Name == Data.Name))
        {
            Utility.myLog("Task Exsist");
            return;
        }
        Data.TaskStatus = TaskState.Created;
        Data.ExecutionTask = ExecutionTask;
        // The running task stays at index 0, so a priority task goes in behind it at 1. Later
        // priority tasks go ahead of earlier ones: with A running, adding B and then C gives A, C,
        // B.
        if (importance == TaskImportance.Priority) MainTainedQueue.Insert(ExecutingTask is null ? 0 : 1, Data);
        else MainTainedQueue.Add(Data);
        Utility.myLog("TaskAdded");
        if (ExecutingTask is null) StartExecution();
    }

    private void StartExecution()
    {
        Utility.myLog("StartExecution");
        if (ExecutingTask is not null)
        {
            Utility.myLog("Task Running");
            return;
        }
        if (MainTainedQueue.Count == 0)
        {
            Utility.myLog("No Avilable Task");
            return;
        }
        ExecutingTask = MainTainedQueue[0];
        // ExecutingTask and its status are set before the action runs, so an action that calls
        // FinishTask straight away finishes itself and starts the next task.
        ExecutingTask.TaskStatus = TaskState.Poccessing;
        ExecutingTask.ExecutionTask?.Invoke();
    }

    public void FinishTask(bool flush) => FinishExecution(flush);

    public void FinishExecution(bool flush)
    {
        Utility.myLog("FinishExecution");
        if (ExecutingTask is not null)
        {
            Utility.myLog("Remove");
            MainTainedQueue.Remove(ExecutingTask);
            ExecutingTask.TaskStatus = TaskState.Finished;
            // Must be null before StartExecution is called, which otherwise reports a running task
            // and returns. With flush true the waiting tasks are dropped instead, while the
            // background check goes on.
            ExecutingTask = null;
        }
        if (flush) MainTainedQueue.Clear();
        else StartExecution();
    }

    /// <summary>
    /// Changes only the list. A task that is already executing stays in ExecutingTask and still has
    /// to be ended through FinishTask.
    /// </summary>
    public void Remove(K Data)
    {
        Utility.myLog("Remove");
        MainTainedQueue.Remove(Data);
    }

    /// <summary>Ends the background check.</summary>
    public void flush()
    {
        // A second call stops at the null source, so the disposed source is not cancelled again.
        // Queued tasks are left as they are.
        CheckingObj = null;
        if (source is null) return;
        source.Cancel();
        source.Dispose();
        source = null;
    }
}

/// <summary>Developer demo of the task queue: one "MovePawn" task that finishes itself after 5 s.</summary>
public sealed class ObeservableQueue : Component
{
    public ObservedQueue<ObservedData>? WorkingQueue;

    protected override void Start()
    {
        WorkingQueue = new ObservedQueue<ObservedData>(GameObject.Engine.MainThread);
        WorkingQueue.Add(new ObservedData("MovePawn"), MovePawn, TaskImportance.None);
    }

    /// <summary>
    /// Returns to Add at the await while the task still counts as executing; the call after the
    /// delay is what ends it.
    /// </summary>
    private async void MovePawn()
    {
        await Delay.Ms(this, 5000);
        WorkingQueue?.FinishTask(false);
    }

    /// <summary>
    /// Stops the worker loop, which does not depend on this component and would otherwise go on
    /// logging.
    /// </summary>
    protected override void OnDestroy() => WorkingQueue?.flush();
}
