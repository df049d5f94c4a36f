using Odonata.Engine;

namespace Odonata.Game.Services;

/// <summary>
/// The game-services client as the desktop build has it for now: nobody is ever signed in, so no
/// score is posted and no honour is unlocked. Callers take their "not signed in" paths; a real
/// client replaces the bodies, not the calls.
/// </summary>
public class GPGServices : Behaviour
{
    /// <summary>Prepares the client and tries a silent sign-in; there is no service to sign in to.</summary>
    public virtual void ActivateGPGS()
    {
    }

    public virtual bool Authenticated() => false;

    /// <summary>Posts the career score to the leaderboard when signed in.</summary>
    public virtual void SendScore(int score)
    {
    }

    /// <summary>Each unlock returns true only when the service confirmed it before returning.</summary>
    public virtual bool GetInvulnerable(int tier) => false;

    public virtual bool GetMerciles(int tier) => false;

    public virtual bool GetFearLess() => false;

    public virtual bool GetBestFriend() => false;
}
