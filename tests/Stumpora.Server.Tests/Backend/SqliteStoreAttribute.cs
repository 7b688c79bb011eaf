using System.Reflection;
using Xunit.Sdk;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Runs the theory on a SQLite file.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SqliteStoreAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKinds.Sqlite]];
}
