/*
 * Pins down the rules of UINotificationCenter, the app's table of handlers by event, and of button
 * binding through EventListen. Handlers run in the order they were added, from a list fixed when
 * the post begins, and one that throws does not stop the rest. Most tests make a center of their
 * own with Fresh and need no app, while the button test needs a running TestApp for its canvas and
 * its EventListen instance.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class NotificationTests
{
    /// <summary>
    /// Notes its Name at each call. Handler is a method and not a lambda, so delegates made from
    /// the same listener compare equal, which removal depends on.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<string> Calls = new();
        public string Name = "";
        public void Handler(object? sender, EventArgs e) => Calls.Add(Name);
    }

    /// <summary>
    /// A new center for each test, so handlers from elsewhere cannot be heard or counted.
    /// </summary>
    private static UINotificationCenter Fresh() => new();

    [Fact]
    public void Posting_with_nobody_registered_does_nothing()
    {
        var c = Fresh();
        c.PostNotification(UIModelNotificationCenter.ReadWordFinish);
        // Posting must not add an entry for the event either.
        Assert.Empty(c.Table);
    }

    [Fact]
    public void Removing_leaves_an_empty_entry_and_removes_one_of_two_equal_handlers()
    {
        var c = Fresh();
        var l = new Listener { Name = "h" };
        c.AddEventHandler(UIModelNotificationCenter.StudyStepFinish, l.Handler);
        c.AddEventHandler(UIModelNotificationCenter.StudyStepFinish, l.Handler);
        c.RemoveEventHandler(UIModelNotificationCenter.StudyStepFinish, new NotificationHandler(l.Handler)); // a new delegate compares equal
        c.PostNotification(UIModelNotificationCenter.StudyStepFinish);
        // Two registrations less one removal leave one, so this post adds a single call. After the
        // second removal the next post adds none and the list stays at one.
        Assert.Equal(["h"], l.Calls);
        c.RemoveEventHandler(UIModelNotificationCenter.StudyStepFinish, l.Handler);
        c.PostNotification(UIModelNotificationCenter.StudyStepFinish);
        Assert.Single(l.Calls);
        // The indexer throws for a missing key, so this also proves that the entry itself is still
        // there.
        Assert.Empty(c.Table[UIModelNotificationCenter.StudyStepFinish]);
        c.RemoveEventHandler(UIModelNotificationCenter.VideoAds, l.Handler); // no entry: nothing
    }

    [Fact]
    public void Handlers_run_in_registration_order_with_the_list_taken_at_post_time()
    {
        var c = Fresh();
        var order = new List<string>();
        var a = new Listener { Name = "a" };
        // Declared before it is assigned because the lambda has to name itself in order to remove
        // itself.
        NotificationHandler? self = null;
        self = (s, e) => { order.Add("self"); c.RemoveEventHandler(UIModelNotificationCenter.StudyStepFinish, self!); };
        c.AddEventHandler(UIModelNotificationCenter.StudyStepFinish, (s, e) => order.Add("first"));
        c.AddEventHandler(UIModelNotificationCenter.StudyStepFinish, self);
        c.AddEventHandler(UIModelNotificationCenter.StudyStepFinish, (s, e) => { order.Add("adder"); c.AddEventHandler(UIModelNotificationCenter.StudyStepFinish, a.Handler); });
        c.PostNotification(UIModelNotificationCenter.StudyStepFinish);
        // Although self leaves the list while the post is running, adder is not skipped.
        Assert.Equal(["first", "self", "adder"], order);
        Assert.Empty(a.Calls); // added during the post: called from the next post on
        order.Clear();
        c.PostNotification(UIModelNotificationCenter.StudyStepFinish);
        Assert.Equal(["first", "adder"], order);
        // The second post starts with a registered once, from the first post. Then adder registers
        // it again, but that one waits for a third post, so there is one call and not two.
        Assert.Equal(["a"], a.Calls);
    }

    [Fact]
    public void Sender_and_arguments_reach_the_handler()
    {
        var c = Fresh();
        object? gotSender = null;
        EventArgs? gotArgs = null;
        c.AddEventHandler(UIModelNotificationCenter.GameBalloonTargetWord, (s, e) => { gotSender = s; gotArgs = e; });
        var args = new StudyWordEventArgs { studyWord = "天" };
        c.PostNotification(UIModelNotificationCenter.GameBalloonTargetWord, this, args);
        Assert.Same(this, gotSender);
        Assert.Equal("天", ((StudyWordEventArgs)gotArgs!).studyWord);
        // A post without sender or arguments gives the handler a null sender but EventArgs.Empty,
        // so the arguments are not null. A handler that casts them to its own type must allow for
        // this.
        c.PostNotification(UIModelNotificationCenter.GameBalloonTargetWord);
        Assert.Null(gotSender);
        Assert.Same(EventArgs.Empty, gotArgs);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_handlers_after_it_still_hear_the_post()
    {
        Literacy.Testing.ExpectedErrors.Allow("AgreePolicy handler failed");
        var c = Fresh();
        var later = 0;
        // Registered ahead of the counting handler, so the count can only rise if the post goes on
        // after the throw.
        c.AddEventHandler(UIModelNotificationCenter.AgreePolicy, (s, e) => throw new InvalidOperationException("boom"));
        c.AddEventHandler(UIModelNotificationCenter.AgreePolicy, (s, e) => later++);
        c.PostNotification(UIModelNotificationCenter.AgreePolicy);
        c.PostNotification(UIModelNotificationCenter.AgreePolicy);
        Assert.Equal(2, later);
        // The handler threw on both posts but is logged once, so a repeated failure does not fill
        // the log.
        Assert.Single(Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void Bound_buttons_deliver_their_own_parameter_on_every_click()
    {
        using var app = new TestApp();
        var canvas = app.Engine.Find("Canvas")!;
        var got = new List<int>();
        var b1 = new SceneObject(app.Engine, "b1", canvas).AddComponent<Button>();
        var b2 = new SceneObject(app.Engine, "b2", canvas).AddComponent<Button>();
        var plain = 0;
        // The number is stored with the binding and handed to the callback at each click, so b1
        // gives 2 and b2 gives 5 whatever the order of the clicks.
        EventListen.Instance!.RegisterBtnEvent(b1, p => got.Add(p), 2);
        EventListen.Instance!.RegisterBtnEvent(b2, p => got.Add(p), 5);
        EventListen.Instance!.RegisterBtnEvent(b1, () => plain++);
        EventListen.Instance!.RegisterBtnEvent(b1, () => plain++);
        b1.Click();
        b2.Click();
        b1.Click();
        Assert.Equal([2, 5, 2], got);
        // Two plain listeners on b1 and two clicks of it make 2 x 2 = 4, and the click on b2 adds
        // nothing.
        Assert.Equal(4, plain); // listeners accumulate
    }
}
