namespace StreetChase.Game;

/// <summary>What the surprise street character does: stand and attack, stand and throw, run at the hero and slide.</summary>
public enum SurpriseAIplayerActions { Idle_Distraction = 0, stand_Throw = 1, Run_Slide = 2 }
