namespace Playbox.Daily;

/// <summary>One cell of a month's grid: 0 for a blank before the first or after the last day.</summary>
public readonly record struct CalendarCell(int Day, bool Played, bool Today);

/// <summary>A month as weeks from Monday to Sunday, each day marked played or today.</summary>
public static class MonthCalendar
{
    public static IReadOnlyList<CalendarCell[]> Weeks(int year, int month, IReadOnlySet<DateOnly> played, DateOnly today)
    {
        var first = new DateOnly(year, month, 1);
        var lead = ((int)first.DayOfWeek + 6) % 7;
        var days = DateTime.DaysInMonth(year, month);
        var weeks = new List<CalendarCell[]>();
        for (var start = -lead; start < days; start += 7)
        {
            var week = new CalendarCell[7];
            for (var i = 0; i < 7; i++)
            {
                var n = start + i + 1;
                if (n < 1 || n > days)
                    continue;
                var date = new DateOnly(year, month, n);
                week[i] = new CalendarCell(n, played.Contains(date), date == today);
            }
            weeks.Add(week);
        }
        return weeks;
    }
}
