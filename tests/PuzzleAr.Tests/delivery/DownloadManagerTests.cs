/*
 * Drives the settings screen's rows as a user would and checks what becomes of each request:
 * queued, asked about or turned down. Most tests first start "busy", a held download that never
 * finishes by itself, so that later requests stay in the queue where they can be inspected.
 * Network and Free, inherited from DownloadTest, set the conditions, and they are often changed
 * only after the setup requests so that those pass unhindered. The last test lets real installs
 * run and records their order by frame number.
 */
using Engine.Core;
using Engine.Device;
using PuzzleAr.Localization;

namespace PuzzleAr.Tests.Delivery;

/// <summary>The settings screen as download manager: its checks before a download, its questions, its queue.</summary>
public sealed class DownloadManagerTests : DownloadTest
{
    /// <summary>A download under way whose size is unknown (200 MB counted), and 150 and 80 MB queued behind it: 430 MB.</summary>
    private void QueueFourHundredThirty()
    {
        // Waits until busy is really under way, so that it is the running download and the other
        // two are the ones behind it.
        RequestDownload("busy");
        RunFramesUntil(() => CardOf("busy").IsDownloading, what: "the held download to start");
        RequestDownload("p150");
        RequestDownload("p80");
    }

    [Fact]
    public void The_queue_size_counts_the_download_under_way_the_queued_ones_and_an_unknown_size_as_200()
    {
        // A named pipe has no length to report, so its size stays unknown and counts as 200: 200 +
        // 150 + 80 = 430.
        PutHeld("busy");
        PutSized("p150", 150);
        PutSized("p80", 80);
        StartWith("busy", "p150", "p80");

        QueueFourHundredThirty();

        // The running row is kept apart from DownloadQueue, yet GetQueueSize includes it.
        Assert.Same(RowOf("busy"), Settings.DownloadingPuzzle);
        Assert.Equal([RowOf("p150"), RowOf("p80")], Settings.DownloadQueue);
        Assert.Equal(430, Settings.GetQueueSize());
        Assert.False(Dialog.IsShown);
    }

    /// <summary>
    /// The rule is free − 430 &gt; size. With 1000 free, 570 remain: a size of 570 is turned down,
    /// 569.5 goes on. With 431 free, 1 remains, which is more than 0; with 430 nothing remains, so
    /// even an empty archive is turned down.
    /// </summary>
    [Theory]
    [InlineData(1000, 570.0, false)]
    [InlineData(1000, 569.5, true)]
    [InlineData(431, 0.0, true)]
    [InlineData(430, 0.0, false)]
    public void A_download_goes_on_only_when_more_than_its_size_stays_free_once_the_queue_is_in(long free, double size, bool goesOn)
    {
        PutHeld("busy");
        PutSized("p150", 150);
        PutSized("p80", 80);
        PutSized("asked", size);
        StartWith("busy", "p150", "p80", "asked");
        QueueFourHundredThirty();
        // Set only after the queue is filled. Had 430 applied earlier, p80 would have met 430 −
        // 350 = 80, which is not more than its own 80, and been turned down.
        Free.Megabytes = free;

        RequestDownload("asked");

        Assert.Equal(goesOn, IsQueued("asked"));
        Assert.Equal(!goesOn, Dialog.IsShown);
        if (goesOn) return;
        Assert.Equal(("$noDiskHeader", "$noDisk"), (Dialog.titleText.Content, Dialog.descriptionText.Content));
        Assert.Equal(["okButton"], ShownButtons());
        Assert.False(RowOf("asked").progressBar!.Node.ActiveSelf);
        Assert.Equal(["downloadButton"], RowButtons(RowOf("asked")));
    }

    [Fact]
    public void A_failed_free_space_query_is_logged_and_the_download_is_queued_without_a_question()
    {
        PutHeld("busy");
        PutSized("asked", 5);
        StartWith("busy", "asked");
        RequestDownload("busy");
        // Null makes the free-space query fail. Busy was requested before, so the log line comes
        // from the request for asked.
        Free.Megabytes = null;

        RequestDownload("asked");

        Assert.True(IsQueued("asked"));
        Assert.False(Dialog.IsShown);
        Assert.Contains(Log.Lines(), line => line is { Level: LogLevel.Info, Message: "Error in diskutils" });
    }

    [Fact]
    public void Without_a_connection_the_bar_goes_again_and_a_message_with_only_OK_shows()
    {
        PutSized("asked", 5);
        StartWith("asked");
        // The connectivity probe reads this file, so deleting it takes the app offline while the
        // reachability setting still says local network.
        File.Delete(temp["bucket/probe"]);
        var row = RowOf("asked");

        // Taps the row directly, because the RequestDownload helper runs frames until there is an
        // answer, and the state between tap and answer is checked first: bar shown, buttons gone.
        row.RequestDownload();
        Assert.True(row.progressBar!.Node.ActiveSelf);
        Assert.Empty(RowButtons(row));
        RunFramesUntil(() => Dialog.IsShown, what: "the pop-up");

        Assert.Equal(("$noConnectionHeader", "$noConnection"), (Dialog.titleText.Content, Dialog.descriptionText.Content));
        Assert.Equal(["okButton"], ShownButtons());
        Assert.False(row.progressBar.Node.ActiveSelf);
        Assert.Equal(["downloadButton"], RowButtons(row));
        Assert.False(IsQueued("asked"));
        Dialog.okButton.OnClick.Invoke();
        Assert.False(Dialog.IsShown);
    }

    /// <summary>
    /// A null answer means that no question is expected. NotReachable is asked about just like a
    /// carrier network.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, null)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false)]
    [InlineData(NetworkReachability.NotReachable, false)]
    public void An_update_deletes_then_queues_at_once_on_a_local_network_and_after_the_question_on_any_other(NetworkReachability network, bool? answer)
    {
        PutHeld("busy");
        PutCollection("animals", version: "2.0");
        // The catalogue made by StartWith lists version 1.0, so an installed 0.9 gives the row its
        // update button.
        InstallByHand("animals", version: "0.9");
        StartWith("busy", "animals");
        RequestDownload("busy");
        Network.Current = network;
        var row = RowOf("animals");
        Assert.Equal(["updateButton", "deleteButton"], RowButtons(row));

        RequestUpdate("animals");
        Assert.Equal(answer != null, Dialog.IsShown);
        if (answer != null)
        {
            Assert.True(CardOf("animals").IsDownloaded, "nothing is deleted before the answer");
            Assert.Equal(("$downloadHeader", "$downloadInformation"), (Dialog.titleText.Content, Dialog.descriptionText.Content));
            Assert.Equal(["cancelButton", "okButton"], ShownButtons());
            Answer("animals", answer.Value);
        }

        // Both null (no question) and true lead to the update; only a refusal keeps the installed
        // copy. Busy holds the queue, so after an update the collection is deleted but not yet
        // installed again, which is why IsDownloaded is the opposite of updates.
        var updates = answer != false;
        Assert.Equal(updates, IsQueued("animals"));
        Assert.Equal(!updates, CardOf("animals").IsDownloaded);
        Assert.Equal(updates, row.progressBar!.Node.ActiveSelf);
        Assert.Equal(updates ? [] : ["updateButton", "deleteButton"], RowButtons(row));
    }

    [Fact]
    public void A_delete_tap_takes_a_queued_row_out_of_the_queue()
    {
        PutHeld("busy");
        PutSized("p5", 5);
        StartWith("busy", "p5");
        RequestDownload("busy");
        RequestDownload("p5");
        Assert.True(IsQueued("p5"));

        // No frames run between the tap and the check, so the row has to leave the queue within
        // the call itself.
        RowOf("p5").RequestDelete();

        Assert.Empty(Settings.DownloadQueue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_size_question_shows_the_size_rounded_up_and_on_a_carrier_network_leads_to_the_network_question(bool ok)
    {
        PutHeld("busy");
        // 12.3 tells rounding up from rounding to the nearest: the text must say 13, not 12.
        PutSized("asked", 12.3);
        StartWith("busy", "asked");
        RequestDownload("busy");
        // Switched on after busy was requested, as is the carrier network, so that busy starts
        // without questions.
        Settings.usePopForDownloadSizeInfo = true;
        Network.Current = NetworkReachability.ReachableViaCarrierDataNetwork;

        RequestDownload("asked");
        Assert.Equal(("$downloadHeader", "Dit is 13 MB"), (Dialog.titleText.Content, Dialog.descriptionText.Content));
        Assert.Equal(["cancelButton", "okButton"], ShownButtons());
        Answer("asked", ok);

        // After OK a dialog is still shown, but it is now the network question; after cancel there
        // is none and the row is back to its download button.
        Assert.Equal(ok, Dialog.IsShown);
        if (!ok)
        {
            Assert.False(RowOf("asked").progressBar!.Node.ActiveSelf);
            Assert.Equal(["downloadButton"], RowButtons(RowOf("asked")));
            return;
        }
        Assert.Equal("$downloadInformation", Dialog.descriptionText.Content);
        // Only the second OK puts the row in the queue.
        Answer("asked", ok: true);
        Assert.True(IsQueued("asked"));
    }

    [Fact]
    public void A_request_for_an_installed_or_queued_collection_is_dropped_with_How()
    {
        PutHeld("busy");
        PutSized("p5", 5);
        InstallByHand("animals");
        StartWith("busy", "p5", "animals");
        RequestDownload("busy");
        RequestDownload("p5");

        // Calls the handler directly, since neither a queued nor an installed row shows a download
        // button to tap.
        Settings.PuzzleSettings_OnRequestDownload(RowOf("p5"), EventArgs.Empty);
        Settings.PuzzleSettings_OnRequestDownload(RowOf("animals"), EventArgs.Empty);
        RunFrames(5);

        // One "How?" for each of the two requests. The queue check that follows shows that p5 was
        // not added a second time.
        Assert.Equal(2, ErrorLines().Count(line => line == "How?"));
        Assert.Equal([RowOf("p5")], Settings.DownloadQueue);
        Assert.False(Dialog.IsShown);
    }

    [Fact]
    public void Downloads_run_one_at_a_time_in_queue_order_each_starting_after_the_last_one_is_installed()
    {
        PutCollection("animals");
        PutCollection("garden");
        StartWith("animals", "garden");
        var started = new Dictionary<string, int>();
        var installed = new Dictionary<string, int>();
        var mostAtOnce = 0;
        // Starts at the largest value so that Math.Min keeps the first frame, and so that the
        // comparison with the second start fails if the event never comes.
        var doneAt = int.MaxValue;
        CardOf("animals").OnDownloadDone += (_, _) => doneAt = Math.Min(doneAt, Time.FrameCount);
        // Watched every frame from before the first tap: a small install can be over before the second request is answered.
        RoutineHost.Create().StartRoutine(Watch());

        RequestDownload("animals");
        RequestDownload("garden");
        RunFramesUntil(() => installed.Count == 2 && Settings.DownloadingPuzzle == null, what: "both installs");

        // Exactly 1 shows both that the watcher saw a download running and that two never
        // overlapped in a frame it looked at.
        Assert.Equal(1, mostAtOnce);
        Assert.True(started["animals"] < started["garden"]);
        Assert.True(installed["animals"] < started["garden"], "the second starts in a later frame than the first folder appeared");
        Assert.True(doneAt < started["garden"], "and than the first card heard of its install");
        foreach (var folder in new[] { "animals", "garden" })
        {
            Assert.False(RowOf(folder).progressBar!.Node.ActiveSelf);
            Assert.Equal(["deleteButton"], RowButtons(RowOf(folder)));
            Assert.True(CardOf(folder).playView.ActiveSelf);
        }

        System.Collections.IEnumerator Watch()
        {
            while (true)
            {
                foreach (var folder in new[] { "animals", "garden" })
                {
                    // TryAdd keeps the first frame in which each state was seen and ignores later
                    // ones.
                    if (CardOf(folder).IsDownloading) started.TryAdd(folder, Time.FrameCount);
                    if (CardOf(folder).IsDownloaded) installed.TryAdd(folder, Time.FrameCount);
                }
                mostAtOnce = Math.Max(mostAtOnce, Cards.Count(card => card.IsDownloading));
                // Resumes in the next frame, so the states are sampled once per frame for as long
                // as the test runs frames.
                yield return null;
            }
        }
    }
}
