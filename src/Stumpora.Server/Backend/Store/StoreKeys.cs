using System.Security.Cryptography;

namespace Stumpora.Server.Backend.Store;

/// <summary>
/// The store's key pair: from the settings, or made once for this install and kept in the data
/// folder, readable by its owner only. Never built into the code.
/// </summary>
public sealed class StoreKeys
{
    public const string KeyFile = "store-signing-key.pem";

    private readonly Lazy<ECDsa> _signing;
    private readonly Lazy<ECDsa> _verifying;

    public StoreKeys(StoreOptions options, string dataFolder)
    {
        _signing = new(() => Import(options.SigningKey.Length > 0 ? options.SigningKey : LoadOrCreate(Path.Combine(dataFolder, KeyFile))));
        _verifying = new(() => options.PublicKey.Length > 0 ? Import(options.PublicKey) : _signing.Value);
    }

    /// <summary>Signs with the private key (the store's side); one call at a time, as a key object is not thread-safe.</summary>
    public byte[] Sign(byte[] data)
    {
        var key = _signing.Value;
        lock (key)
        {
            return key.SignData(data, HashAlgorithmName.SHA256);
        }
    }

    /// <summary>Checks with the public key (the back-end's side).</summary>
    public bool Verify(byte[] data, byte[] signature)
    {
        var key = _verifying.Value;
        lock (key)
        {
            return key.VerifyData(data, signature, HashAlgorithmName.SHA256);
        }
    }

    private static ECDsa Import(string pem)
    {
        var key = ECDsa.Create();
        key.ImportFromPem(pem);
        if (key.KeySize != 256)
        {
            throw new InvalidOperationException("The store key must be an ECDSA P-256 key.");
        }
        return key;
    }

    private static string LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            return File.ReadAllText(path);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var made = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var pem = made.ExportPkcs8PrivateKeyPem();
        // Written under a temporary name with owner-only rights, then moved in place: another process
        // starting at the same moment keeps whichever key landed first, and nobody reads half a key.
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(pem);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temporary);
        }
        return File.ReadAllText(path);
    }
}
