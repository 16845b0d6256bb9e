namespace IronRails.Game;

/// <summary>The rating prompt on the way to the meta scene.</summary>
public interface IRateGame
{
    /// <summary>Shows the prompt when it is due; true when shown (then it calls <paramref name="finish"/> or <paramref name="cancel"/> itself).</summary>
    bool Init(Action finish, Action cancel);
}
