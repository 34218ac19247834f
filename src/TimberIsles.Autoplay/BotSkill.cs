using TimberIsles.Engine.Scene;

namespace TimberIsles.Autoplay;

public enum SkillStatus
{
    Running,
    Done,
    /// <summary>The target went away or could not be reached; another plan is chosen.</summary>
    Failed,
}

/// <summary>
/// One thing the bot knows how to do. Skills read the scene (through <see cref="Consider"/> when the
/// bot surveys it, and directly while they act) and act only through the context's stick and presses.
/// </summary>
public abstract class BotSkill
{
    public abstract string Name { get; }

    /// <summary>A survey begins: lists of what the skill looks for are emptied.</summary>
    public virtual void BeginSurvey() { }

    /// <summary>The component types <see cref="Consider"/> looks for (derived types included): a survey hands over only those.</summary>
    public virtual IReadOnlyList<Type> Surveyed => Type.EmptyTypes;

    /// <summary>Called during a survey for every component of the scene of a <see cref="Surveyed"/> type (active or not).</summary>
    public virtual void Consider(Component component) { }

    /// <summary>The survey is over: the skill may say which log types it takes (<see cref="BotContext.AddSink"/>).</summary>
    public virtual void EndSurvey(BotContext ctx) { }

    /// <summary>Every frame, before anything is decided: cheap readings the skill keeps up to date.</summary>
    public virtual void Observe(BotContext ctx) { }

    /// <summary>
    /// Something on the screen needs an answer before anything else (a video, a window, a banner):
    /// handles it this frame and returns true, or returns false when there is nothing.
    /// </summary>
    public virtual bool Screen(BotContext ctx) => false;

    /// <summary>
    /// Whether the skill has something to do now, and at what cost (seconds, lower is better):
    /// it also picks its target. The cost of one chosen plan decides among the skills.
    /// </summary>
    public virtual bool TryPlan(BotContext ctx, out float cost)
    {
        cost = 0f;
        return false;
    }

    /// <summary>Whether the skill's plan is urgent enough to interrupt another one.</summary>
    public virtual bool Urgent(BotContext ctx) => false;

    /// <summary>Runs the chosen plan for one frame.</summary>
    public virtual SkillStatus Run(BotContext ctx) => SkillStatus.Done;

    /// <summary>
    /// The plan ran far longer than any plan should (a way that never arrives, a wait for something
    /// that never comes): the skill leaves its target alone for a while.
    /// </summary>
    public virtual void GiveUp(BotContext ctx) { }

    /// <summary>The plan was dropped or ended.</summary>
    public virtual void End(BotContext ctx) { }
}
