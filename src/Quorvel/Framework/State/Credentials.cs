namespace Quorvel.Framework;

/// <summary>Where login secrets live: never in the saved state, the backend copy or the log.</summary>
public interface ICredentialStore
{
    string? Read(string key);
    void Write(string key, string secret);
    void Delete(string key);
}

/// <summary>The desktop build's store: secrets are kept for the run only.</summary>
public sealed class InMemoryCredentialStore : ICredentialStore
{
    readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);

    public string? Read(string key) => secrets.GetValueOrDefault(key);
    public void Write(string key, string secret) => secrets[key] = secret;
    public void Delete(string key) => secrets.Remove(key);
}

public static class Credentials
{
    /// <summary>The key of the e-mail login's password.</summary>
    public const string EmailPassword = "email-login-password";

    public static ICredentialStore Store { get; set; } = new InMemoryCredentialStore();
}
