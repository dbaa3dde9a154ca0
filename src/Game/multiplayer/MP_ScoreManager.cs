namespace StreetChase.Game;

/// <summary>The race score keeper, made when the controller class is first used.</summary>
public class MP_ScoreManager
{
}
