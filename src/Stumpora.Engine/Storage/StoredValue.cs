namespace Stumpora.Engine.Storage;

internal enum StoredKind
{
    Int,
    Float,
    String,

    // A string kept as AES-GCM ciphertext (base64) in the file.
    Secret,
}

/// <summary>One stored value with its type, as it sits in memory and in the file.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Int = 0, float Float = 0, string Text = "")
{
    public static StoredValue OfInt(int value) => new(StoredKind.Int, Int: value);

    public static StoredValue OfFloat(float value) => new(StoredKind.Float, Float: value);

    public static StoredValue OfString(string value) => new(StoredKind.String, Text: value);

    public static StoredValue OfSecret(string cipherText) => new(StoredKind.Secret, Text: cipherText);
}
