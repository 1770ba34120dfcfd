namespace Tarvel.Play;

/// <summary>The step of the Warsaw training round the player is asked to do next.</summary>
public enum WarsawTrainingStep { None = 0, Jump = 1, Move = 2, MovingJump = 3 }
