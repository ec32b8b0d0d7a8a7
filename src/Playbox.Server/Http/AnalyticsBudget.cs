using System.Globalization;
using Playbox.Server.Storage;

namespace Playbox.Server.Http;

/// <summary>
/// Keeps each analytics table within its row budget, the oldest rows trimmed first: checked at every purge and, in
/// between, each time another hundredth of the budget has come in, so a flood from many addresses cannot fill the disk
/// before the next purge.
/// </summary>
internal sealed class AnalyticsBudget(ServerState state)
{
    private long _sinceTrim;
    private int _trimming;

    private long Step => Math.Max(1000, state.Options.AnalyticsMaxRows / 100);

    public void Added(int rows)
    {
        if (Interlocked.Add(ref _sinceTrim, rows) < Step || Interlocked.CompareExchange(ref _trimming, 1, 0) != 0)
            return;
        _ = Task.Run(async () =>
        {
            try
            {
                Interlocked.Exchange(ref _sinceTrim, 0);
                await TrimAsync(CancellationToken.None);
            }
            catch (Exception e) // best effort: the next step or purge tries again
            {
                state.Log($"level=warn msg=\"analytics trim failed\" reason={StoreErrors.Describe(e)}");
            }
            finally
            {
                Volatile.Write(ref _trimming, 0);
            }
        });
    }

    public async Task<int> TrimAsync(CancellationToken ct)
    {
        var trimmed = await state.Store.TrimAnalyticsAsync(state.Options.AnalyticsMaxRows, ct);
        if (trimmed > 0)
            state.Log(string.Create(CultureInfo.InvariantCulture, $"level=info msg=\"analytics trimmed to budget\" rows={trimmed} budget={state.Options.AnalyticsMaxRows}"));
        return trimmed;
    }
}
