/*
 * Names the vertical placements: top, middle or bottom, with Top the default value.
 */
namespace Stumpora.Engine.UI;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
