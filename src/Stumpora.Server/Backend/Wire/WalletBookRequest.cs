using Stumpora.Protocol.Wallet;

namespace Stumpora.Server.Backend.Wire;

public sealed record WalletBookRequest(string? Id, string? Reason, string? Reference, WalletChange? Change, string? Record = null);
