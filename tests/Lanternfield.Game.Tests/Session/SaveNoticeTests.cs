/*
 * Feeds a SaveNotice made-up clock readings and checks its text and alarm flag after each update.
 * An update takes the current save problem or null, a number that goes from 0 to 1 in the update
 * where the problem clears, the time in seconds and, if wanted, the path of a damaged save kept
 * aside. What an update shows depends on those before it, so each test builds its own notice and
 * the order of its calls matters.
 */
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Session;

public sealed class SaveNoticeTests
{
    [Fact]
    public void The_reason_shows_as_long_as_it_lasts_then_the_good_news_for_a_few_seconds()
    {
        var notice = new SaveNotice();
        notice.Update(null, 0, 0);
        Assert.Null(notice.Text);

        notice.Update("the disk is full", 0, 1);
        Assert.True(notice.Alarm);
        Assert.Equal("Progress cannot be saved: the disk is full. The game keeps trying.", notice.Text);
        string shown = notice.Text!;
        notice.Update("the disk is full", 0, 500);
        Assert.Same(shown, notice.Text);   // no new text a frame while it stays up

        // The alarm is already up here, so a changed reason alone must be enough to replace the
        // text.
        notice.Update("the save folder is read-only", 0, 501);
        Assert.Contains("read-only", notice.Text, StringComparison.Ordinal);

        notice.Update(null, 1, 600);
        Assert.False(notice.Alarm);
        Assert.Equal(SaveNotice.SavedAgainText, notice.Text);
        // The time counts from the recovery at 600 and its end is exclusive: the text stands 0.1 s
        // before the end and is gone exactly on it.
        notice.Update(null, 1, 600 + SaveNotice.SavedAgainSeconds - 0.1);
        Assert.Equal(SaveNotice.SavedAgainText, notice.Text);
        notice.Update(null, 1, 600 + SaveNotice.SavedAgainSeconds);
        Assert.Null(notice.Text);
    }

    [Fact]
    public void A_failure_right_after_a_recovery_shows_the_failure_not_the_good_news()
    {
        var notice = new SaveNotice();
        notice.Update("the disk is full", 0, 0);
        notice.Update(null, 1, 1);
        notice.Update("the disk is full", 1, 2);
        Assert.True(notice.Alarm);
        Assert.StartsWith("Progress cannot be saved", notice.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_kept_aside_at_start_is_told_by_name_and_gives_way_to_a_save_problem()
    {
        const string kept = "/home/p/.local/share/lanternfield/prefs.db.corrupt-20270304T050607Z";
        var notice = new SaveNotice();
        notice.Update(null, 0, 10, kept);
        Assert.True(notice.Alarm);
        Assert.Equal(SaveNotice.DamagedText(kept), notice.Text);
        Assert.EndsWith("as prefs.db.corrupt-20270304T050607Z.", notice.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("/home/p", notice.Text, StringComparison.Ordinal);
        string shown = notice.Text!;

        // Fed the same name every frame, it keeps its text and its time.
        notice.Update(null, 0, 10 + SaveNotice.DamagedSeconds - 0.1, kept);
        Assert.Same(shown, notice.Text);

        // A save that fails now matters more than one replaced at start.
        notice.Update("the disk is full", 0, 11, kept);
        Assert.StartsWith("Progress cannot be saved", notice.Text, StringComparison.Ordinal);
        // The number rises to 1 as after any recovery, yet the damaged-save text comes back
        // instead of the good news, because its time is not over.
        notice.Update(null, 1, 12, kept);
        Assert.Same(shown, notice.Text);

        // The time still counts from the first showing at 10, so the failure shown at 11 did not
        // lengthen it.
        notice.Update(null, 1, 10 + SaveNotice.DamagedSeconds, kept);
        Assert.Null(notice.Text);
        Assert.False(notice.Alarm);
    }
}
