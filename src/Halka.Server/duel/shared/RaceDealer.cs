namespace Halka.Server.Duel.Shared;

/// <summary>Deals the questions of a new race in the form the race scripts store and send.</summary>
public sealed class RaceDealer
{
    private readonly RaceFactory races;
    private readonly AnswerFloor floor;

    public RaceDealer(RaceFactory races, AnswerFloor floor)
    {
        this.races = races;
        this.floor = floor;
    }

    public DealtRace Deal()
    {
        var questions = races.Deal();
        var floors = string.Join(',', questions.Select((q, i) => floor.MsFor(i, q.Answer)));
        return new DealtRace(questions, DuelStart.QuestionFields(questions), floors);
    }
}
