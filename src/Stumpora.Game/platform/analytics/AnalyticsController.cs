/*
 * Forwards named events to the resolved analytics channel under "service"; with no channel they
 * are silently skipped.
 */
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Platform.Analytics;

/// <summary>The analytics service's controller: one per run, named events without parameters.</summary>
public sealed class AnalyticsController : Behaviour
{
    public const string Channel = "service";

    [Resolved] private IAnalyticsChannel? _channel { get; set; }

    public bool CollectionEnabled { get; private set; }

    protected override void Awake()
    {
        if (KeepFirstInstance())
        {
            // Set only on the instance that is kept; LogCustomEvent does not consult it.
            CollectionEnabled = _channel is not null;
        }
    }

    public void LogCustomEvent(string eventName) => _channel?.Record(Channel, eventName, null);
}
