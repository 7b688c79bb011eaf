using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>A player's face: the downloaded profile picture when there is one, else the drawn avatar.</summary>
public static class Faces
{
    public static void Draw(ICanvas c, Picture? picture, int avatar, Team team, Vector2 o, float r, float opacity = 1f)
    {
        if (picture is not null)
        {
            picture.DrawFace(c, o, r, opacity);
        }
        else
        {
            Avatars.Face(c, avatar, team, o, r, opacity);
        }
    }
}
