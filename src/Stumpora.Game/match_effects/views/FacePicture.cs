using System.Numerics;
using System.Runtime.CompilerServices;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>
/// A player's face in the HUD as a cached picture: a portrait is dozens of shapes (a downloaded
/// one a grid of them) that change only with the player, the team or the light on their side.
/// </summary>
internal sealed class FacePicture
{
    private readonly Action<ICanvas> _paint;
    private Picture? _picture;
    private int _avatar;
    private Team _team = Teams.At(0);
    private Vector2 _at;
    private float _radius;
    private float _opacity;

    public FacePicture() => _paint = c => Faces.Draw(c, _picture, _avatar, _team, _at, _radius, _opacity);

    public void Draw(ICanvas c, Picture? picture, int avatar, Team team, Vector2 at, float radius, float opacity)
    {
        (_picture, _avatar, _team, _at, _radius, _opacity) = (picture, avatar, team, at, radius, opacity);
        // Pictures are never changed once made: a new one is a new object.
        var version = HashCode.Combine(picture is null ? 0 : RuntimeHelpers.GetHashCode(picture), avatar, team.Code, at, radius, opacity);
        c.DrawCached(this, Rect.Centered(at, (radius * 2) + 4, (radius * 2) + 4), 1, version, _paint);
    }
}
