/*
 * Drives PushMessaging through its tasks, its two events and its topics file. A test starts
 * operations, then either awaits them with a ten-second limit or calls Settle, which takes turns
 * waiting for the service's threads and draining MainThread on the test's own thread. Main-thread
 * continuations and events run only inside such a drain, so whatever they record is read after it.
 * Services built in one test share a data folder, and that is how a second run of the game is
 * imitated.
 */
using System.Text.Json;
using BeastsAndBows.Sdks.Messaging;

namespace BeastsAndBows.Game.Tests.Messaging;

/// <summary>The push messaging stand-in on its own: threads, scripted outcomes, the topics file.</summary>
public sealed class PushServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder is created and
    /// disposed once per case.
    /// </summary>
    readonly TempFolder temp = new("bnb-push");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The with expression puts DataFolder over whatever options came in, so a caller cannot write
    /// outside the temporary folder by leaving it out. The zero delays apply only when no options
    /// are passed; a caller passing its own must set the delays it cares about.
    /// </summary>
    PushMessaging Service(PushMessagingOptions? options = null) =>
        new((options ?? new PushMessagingOptions { DependencyDelay = TimeSpan.Zero, TaskDelay = TimeSpan.Zero }) with { DataFolder = dir });

    /// <summary>Waits for the service's threads, then drains on this thread, until nothing is left.</summary>
    static void Settle(PushMessaging service)
    {
        // One round may not be enough, because a drained callback can start further work. The cap
        // of 20 rounds ends the loop for a service that never comes to rest, and the last
        // assertion then fails the test. An idle service skips the loop.
        for (int i = 0; i < 20 && !service.IsIdle; i++)
        {
            Assert.True(service.WaitUntilPosted(TimeSpan.FromSeconds(10)));
            service.MainThread.Drain();
        }
        Assert.True(service.IsIdle);
    }

    [Fact]
    public void A_task_finishes_on_another_thread_and_its_continuation_runs_only_when_the_game_drains_its_queue()
    {
        var service = Service();
        int main = Environment.CurrentManagedThreadId;
        int finishedOn = -1, continuedOn = -1;
        service.Hold();   // so the task cannot finish before its continuations are hooked
        var task = service.SubscribeAsync("all-en");
        // ExecuteSynchronously runs this on the thread that completes the task, so finishedOn
        // holds that thread's id and not one picked by the scheduler.
        task.ContinueWith(_ => finishedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        service.ContinueWithOnMainThread(task, _ => continuedOn = Environment.CurrentManagedThreadId);
        service.Release();

        Assert.True(service.WaitUntilPosted(TimeSpan.FromSeconds(10)));
        // The callback is posted but not run: continuedOn keeps its starting -1, and the waiting
        // entry alone keeps the service from being idle. Drain returns how many entries it ran,
        // here 1, since the plain ContinueWith never went through the queue.
        Assert.Equal(-1, continuedOn);
        Assert.False(service.IsIdle);
        Assert.Equal(1, service.MainThread.Drain());

        Assert.Equal(main, continuedOn);
        Assert.NotEqual(main, finishedOn);
        Assert.True(service.IsIdle);
    }

    [Fact]
    public async Task The_dependency_check_answers_after_its_delay_and_a_setting_makes_the_service_unavailable()
    {
        // The 150 ms leave room to see the task unfinished right after the call; with a zero delay
        // it might already be complete.
        var slow = Service(new PushMessagingOptions { DependencyDelay = TimeSpan.FromMilliseconds(150) });
        var check = slow.CheckAndFixDependenciesAsync();
        Assert.False(check.IsCompleted);
        Assert.Equal(DependencyStatus.Available, await check.WaitAsync(TimeSpan.FromSeconds(10)));

        var off = Service(new PushMessagingOptions { Dependencies = DependencyStatus.UnavailableMissing, DependencyDelay = TimeSpan.Zero, TaskDelay = TimeSpan.Zero });
        Assert.Equal(DependencyStatus.UnavailableMissing, await off.CheckAndFixDependenciesAsync().WaitAsync(TimeSpan.FromSeconds(10)));
        // The call itself must not throw: it stands outside ThrowsAsync, so the refusal has to
        // arrive through the returned task.
        var refused = off.SubscribeAsync("all-en");
        var e = await Assert.ThrowsAsync<MessagingException>(() => refused.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(MessagingError.ServiceUnavailable, e.ErrorCode);
        Assert.Empty(off.Topics);
    }

    [Fact]
    public void Scripted_outcomes_fail_or_cancel_a_topics_tasks_and_leave_the_membership_unchanged()
    {
        var service = Service();
        // Outcomes are matched on the operation and the whole topic name. "all-fr" is a prefix of
        // "all-fr5", yet one fails and the other is cancelled, and the unscripted "all-en"
        // succeeds.
        service.SetOutcome(PushOperation.Subscribe, "all-fr", PushOutcome.Failed(MessagingError.TooManyTopics));
        service.SetOutcome(PushOperation.Subscribe, "all-fr5", PushOutcome.Canceled);

        var failed = service.SubscribeAsync("all-fr");
        var canceled = service.SubscribeAsync("all-fr5");
        var fine = service.SubscribeAsync("all-en");
        Settle(service);

        Assert.True(failed.IsFaulted);
        Assert.True(canceled.IsCanceled);
        Assert.True(fine.IsCompletedSuccessfully);
        Assert.Equal(new[] { "all-en" }, service.Topics);
        // Requests keeps the calls in order whatever became of them, while Topics holds only the
        // successful join.
        Assert.Equal(new[] { new PushRequest(PushOperation.Subscribe, "all-fr"), new PushRequest(PushOperation.Subscribe, "all-fr5"), new PushRequest(PushOperation.Subscribe, "all-en") }, service.Requests);
    }

    /// <summary>
    /// The trailing newline has its own case because a .NET pattern ending in $ would still match
    /// before it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("all en")]
    [InlineData("all-en\n")]
    [InlineData("../all")]
    public void A_topic_name_the_service_does_not_accept_fails_its_task(string topic)
    {
        var service = Service();

        var task = service.SubscribeAsync(topic);
        Settle(service);

        // Task.Exception wraps the error in an AggregateException, so the service's own exception
        // is the inner one.
        Assert.Equal(MessagingError.InvalidTopicName, Assert.IsType<MessagingException>(task.Exception!.InnerException).ErrorCode);
        Assert.Empty(service.Topics);
    }

    [Fact]
    public async Task A_held_task_does_not_finish_until_released()
    {
        var service = Service();
        service.Hold();
        var task = service.SubscribeAsync("all-en");

        // WhenAny returns early if the task wrongly finishes, and does not rethrow its error;
        // otherwise the wait lasts the full 100 ms.
        await Task.WhenAny(task, Task.Delay(TimeSpan.FromMilliseconds(100)));
        Assert.False(task.IsCompleted);
        service.Release();
        await task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void The_topics_file_names_the_joined_topics_and_the_token_and_a_new_run_reads_it_back()
    {
        var service = Service();
        string? token = null;
        service.TokenReceived += (_, e) => token = e.Token;
        // "all-en7" is joined twice but must be listed once. Settling before the unsubscribe makes
        // sure the joins are done, so the order does not depend on thread timing.
        service.SubscribeAsync("all-en");
        service.SubscribeAsync("all-en7");
        service.SubscribeAsync("all-en7");
        Settle(service);
        service.UnsubscribeAsync("all-en");
        Settle(service);

        Assert.NotNull(token);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "push_topics.json")));
        Assert.Equal(token, doc.RootElement.GetProperty("token").GetString());
        Assert.Equal(new[] { "all-en7" }, doc.RootElement.GetProperty("topics").EnumerateArray().Select(t => t.GetString()));

        // Topics and Token are read straight after construction, with no drain, so the file has to
        // be loaded by then.
        var next = Service();
        Assert.Equal(new[] { "all-en7" }, next.Topics);
        Assert.Equal(token, next.Token);
    }

    [Fact]
    public void A_damaged_topics_file_starts_an_empty_membership_and_is_written_anew()
    {
        // The text cannot be parsed as JSON; the constructor must neither throw nor keep any
        // topic, and the next join replaces the file.
        File.WriteAllText(Path.Combine(dir, "push_topics.json"), "{ not json");
        var service = Service();
        Assert.Empty(service.Topics);

        service.SubscribeAsync("all-de");
        Settle(service);

        Assert.Contains("all-de", File.ReadAllText(Path.Combine(dir, "push_topics.json")));
    }

    [Fact]
    public void Token_and_messages_are_raised_on_the_game_thread()
    {
        var service = Service();
        int main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        service.TokenReceived += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        service.MessageReceived += (_, e) => { threads.Add(Environment.CurrentManagedThreadId); Assert.Equal("hello", e.Message.Title); };
        service.DeliverMessage(new PushMessage("server", "hello", "body"));
        Settle(service);

        // Two entries are expected though only a message was delivered: the token event is raised
        // as well, and both handlers run during Settle's drain.
        Assert.Equal(new[] { main, main }, threads);
    }
}
