using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Featherstorm.Leaderboard.Storage;

/// <summary>Ready while the board's database answers a trivial query within a few seconds.</summary>
internal sealed class DatabaseHealthCheck(IScoreStore store) : IHealthCheck
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Patience);
        try
        {
            await store.CheckAsync(timeout.Token).ConfigureAwait(false);
            return HealthCheckResult.Healthy();
        }
        catch (Exception exception) when (exception is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            // The reason stays in the server; the answer says only "Unhealthy".
            return HealthCheckResult.Unhealthy(exception: exception);
        }
    }
}
