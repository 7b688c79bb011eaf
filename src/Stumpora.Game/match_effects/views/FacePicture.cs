using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>
/// A player's face in the HUD as a cached picture: a drawn portrait is dozens of shapes that
/// change only with the player, the team or the light on their side.
/// </summary>
internal sealed class FacePicture
{
    private readonly Action<ICanvas> _paint;
    private int _avatar;
    private Team _team = Teams.At(0);
    private Vector2 _at;
    private float _radius;
    private float _opacity;

    public FacePicture() => _paint = c => Avatars.Face(c, _avatar, _team, _at, _radius, _opacity);

    public void Draw(ICanvas c, Picture? picture, int avatar, Team team, Vector2 at, float radius, float opacity)
    {
        if (picture is not null)
        {
            // A downloaded picture is a cached picture of its own.
            picture.DrawFace(c, at, radius, opacity);
            return;
        }
        (_avatar, _team, _at, _radius, _opacity) = (avatar, team, at, radius, opacity);
        var version = HashCode.Combine(avatar, team.Code, at, radius, opacity);
        c.DrawCached(this, Rect.Centered(at, (radius * 2) + 4, (radius * 2) + 4), 1, version, _paint);
    }
}
