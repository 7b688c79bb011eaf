using Stumpora.Protocol.Wallet;

namespace Stumpora.Server.Backend.Wire;

public sealed record WalletResult(WalletBalances Balances);
