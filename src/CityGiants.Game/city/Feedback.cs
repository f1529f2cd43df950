using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Game.City;

/// <summary>One moment of play to answer on screen.</summary>
/// <param name="Kind">What happened.</param>
/// <param name="At">Where it happened.</param>
/// <param name="Giant">The scene object of the giant that did it (the loser of a lost fight).</param>
/// <param name="Other">What it was done to: the struck building or prop, or the winner's object in a lost fight.</param>
/// <param name="Value">The new level of a level gain; otherwise 0.</param>
public readonly record struct Feedback(FeedbackKind Kind, Vector3 At, GameObject? Giant, GameObject? Other, int Value);
