namespace Stumpora.Game.Platform.Store;

/// <summary>A purchase the store completed: its transaction and the receipt text it signed.</summary>
public sealed record IssuedReceipt(string TransactionId, string ProductId, string Receipt);
