namespace Playbox.Server.Auth;

/// <summary>Checks a token issued by an external sign-in provider.</summary>
public interface IProviderVerifier
{
    /// <summary>Route name, e.g. "google" for POST /v1/auth/provider/google.</summary>
    string Name { get; }

    /// <summary>Returns the provider's stable subject for a valid token, or null when the token is rejected.</summary>
    Task<ProviderIdentity?> VerifyAsync(string token, CancellationToken ct);
}

public sealed record ProviderIdentity(string Subject, string? DisplayName = null);
