using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>A page to evaluate recognition on: its name, its picture and its physical size in scene units.</summary>
public sealed record EvaluationPage(string Name, Mat Image, float Width, float Height);
