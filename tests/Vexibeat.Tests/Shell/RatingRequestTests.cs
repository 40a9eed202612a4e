using Vexibeat.Player;

namespace Vexibeat.Tests.Shell;

public sealed class RatingRequestTests
{
    private static readonly DateTime Now = new(2026, 5, 10, 15, 0, 0);
    private static readonly DateTime Never = DateTime.MinValue;

    public static TheoryData<DateTime, DateTime, bool, int, bool> Cases => new()
    {
        // first day: only after winning song 2, and only once
        { Now.AddHours(-2), Never, false, 2, true },
        { Now.AddHours(-2), Never, false, 3, false },
        { Now.AddHours(-2), Now.AddHours(-1), false, 2, false },
        // later days: once a day
        { Now.AddDays(-3), Never, false, 5, true },
        { Now.AddDays(-3), Now.AddDays(-1), false, 5, true },
        { Now.AddDays(-3), Now.AddHours(-1), false, 5, false },
        // never once rated
        { Now.AddDays(-3), Never, true, 2, false },
        // a first day never recorded (a start straight into a song) counts as the first day
        { Never, Never, false, 0, false },
        { Never, Never, false, 2, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rating_is_asked_for_by_the_day_rules(DateTime first, DateTime lastShown, bool rated, int wonOrder, bool ask)
        => Assert.Equal(ask, UIResultDialog.ShouldAskForRating(Now, first, lastShown, rated, wonOrder));
}
