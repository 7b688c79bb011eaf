using Stumpora.Server.Backend.Security;

namespace Stumpora.Server.Rooms.Limits;

/// <summary>The counter of the tries at room names, and the clock its windows are told on (the wait a refusal names).</summary>
internal sealed record NameTryCounter(IRateCounter Counter, TimeProvider Clock);
