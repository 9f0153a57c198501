/*
 * Picks first names for characters from fixed tables held in memory, so a draw reads no asset and
 * no configuration row. Callers reach the one shared object through the Instance property
 * inherited from Singleton, which builds it on first use. RandomSpawn turns a gender flag into one
 * of two first-name tables, then a random index into a name. The surname table takes no part in
 * that path. No record is kept of names already handed out, so two characters can receive the same
 * one. The tables are static and outlive the instance: when SingletonRegistry resets the
 * singletons, the next one created reads the same arrays.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Random English first names that fit a character's gender.</summary>
public sealed class RandomName : Singleton<RandomName>
{
    /// <summary>
    /// RandomSpawn reads this table when isMale is false. The draw takes its upper bound from the
    /// array's Length, so names can be added or removed with no count to update elsewhere, but at
    /// least one must remain, because an empty table has no valid index. With the present 183
    /// entries the indexes run from 0 ("Nancy") to 182 ("Vicki"). Each entry is one chance in the
    /// draw, so a name entered twice would come up twice as often. The readonly modifier fixes only
    /// the reference: code that writes to an element changes the names for every later draw.
    /// </summary>
    public static readonly string[] FEMALE_FIRST_NAMES =
    {
        "Nancy", "Karen", "Betty", "Helen", "Sandra", "Donna", "Carol", "Ruth", "Sharon", "Michelle",
        "Laura", "Sarah", "Kimberly", "Deborah", "Jessica", "Shirley", "Cynthia", "Angela", "Melissa", "Brenda",
        "Amy", "Anna", "Rebecca", "Virginia", "Kathleen", "Pamela", "Martha", "Debra", "Amanda", "Stephanie",
        "Carolyn", "Christine", "Marie", "Janet", "Catherine", "Frances", "Ann", "Joyce", "Diane", "Alice",
        "Julie", "Heather", "Teresa", "Doris", "Gloria", "Evelyn", "Jean", "Cheryl", "Mildred", "Katherine",
        "Joan", "Ashley", "Judith", "Rose", "Janice", "Kelly", "Nicole", "Judy", "Christina", "Kathy",
        "Theresa", "Beverly", "Denise", "Tammy", "Irene", "Jane", "Lori", "Rachel", "Marilyn", "Andrea",
        "Kathryn", "Louise", "Sara", "Anne", "Jacqueline", "Wanda", "Bonnie", "Julia", "Ruby", "Lois",
        "Tina", "Phyllis", "Norma", "Paula", "Diana", "Annie", "Lillian", "Emily", "Peggy", "Crystal",
        "Gladys", "Rita", "Dawn", "Connie", "Florence", "Edna", "Tiffany", "Carmen", "Rosa", "Cindy",
        "Grace", "Wendy", "Victoria", "Edith", "Sherry", "Sylvia", "Josephine", "Thelma", "Shannon", "Sheila",
        "Ethel", "Ellen", "Elaine", "Marjorie", "Carrie", "Charlotte", "Monica", "Esther", "Pauline", "Emma",
        "Juanita", "Anita", "Rhonda", "Hazel", "Amber", "Eva", "Debbie", "April", "Clara", "Lucille",
        "Joanne", "Eleanor", "Valerie", "Danielle", "Megan", "Alicia", "Suzanne", "Michele", "Gail", "Bertha",
        "Darlene", "Veronica", "Jill", "Erin", "Geraldine", "Lauren", "Cathy", "Joann", "Lorraine", "Sally",
        "Regina", "Erica", "Beatrice", "Dolores", "Bernice", "Audrey", "Yvonne", "Annette", "June", "Samantha",
        "Marion", "Stacy", "Ana", "Renee", "Ida", "Vivian", "Roberta", "Holly", "Brittany", "Melanie",
        "Loretta", "Yolanda", "Jeanette", "Laurie", "Katie", "Kristen", "Vanessa", "Alma", "Sue", "Elsie",
        "Beth", "Jeanne", "Vicki",
    };

    /// <summary>
    /// The counterpart for isMale true, with 186 entries from index 0 ("Christopher") to 185
    /// ("Xavier"). It need not match the female table in length, since the bound is taken from
    /// whichever array was chosen. The position of a name carries no weight, but inserting one
    /// shifts the index of those after it, so the same drawn number then gives a different name.
    /// </summary>
    public static readonly string[] MALE_FIRST_NAMES =
    {
        "Christopher", "Paul", "Mark", "Donald", "George", "Kenneth", "Steven", "Edward", "Brian", "Ronald",
        "James", "John", "Robert", "Michael", "William", "David", "Richard", "Charles", "Joseph", "Thomas",
        "Daniel", "Matthew", "Anthony", "Andrew", "Joshua", "Kevin", "Timothy", "Jason", "Jeffrey", "Ryan",
        "Jacob", "Gary", "Nicholas", "Eric", "Jonathan", "Stephen", "Larry", "Justin", "Scott", "Brandon",
        "Benjamin", "Samuel", "Gregory", "Frank", "Alexander", "Raymond", "Patrick", "Jack", "Dennis", "Jerry",
        "Tyler", "Aaron", "Jose", "Adam", "Henry", "Nathan", "Douglas", "Zachary", "Peter", "Kyle",
        "Walter", "Ethan", "Jeremy", "Harold", "Keith", "Christian", "Roger", "Noah", "Gerald", "Carl",
        "Terry", "Sean", "Austin", "Arthur", "Lawrence", "Jesse", "Dylan", "Bryan", "Joe", "Billy",
        "Bruce", "Albert", "Willie", "Gabriel", "Logan", "Alan", "Juan", "Wayne", "Roy", "Ralph",
        "Randy", "Eugene", "Vincent", "Russell", "Elijah", "Louis", "Bobby", "Philip", "Johnny", "Howard",
        "Fred", "Harry", "Clarence", "Ernest", "Martin", "Craig", "Stanley", "Shawn", "Travis", "Bradley",
        "Leonard", "Earl", "Jimmy", "Danny", "Todd", "Victor", "Luke", "Curtis", "Alex", "Norman",
        "Allen", "Marvin", "Glenn", "Chad", "Theodore", "Phillip", "Rodney", "Barry", "Herbert", "Francis",
        "Bernard", "Mario", "Leroy", "Marcus", "Ricky", "Troy", "Calvin", "Lloyd", "Oscar", "Wesley",
        "Melvin", "Derek", "Clifford", "Warren", "Dean", "Gordon", "Jerome", "Maurice", "Leon", "Edwin",
        "Floyd", "Lewis", "Cody", "Mike", "Hugh", "Vernon", "Chester", "Milton", "Lester", "Duane",
        "Franklin", "Herman", "Gene", "Harvey", "Clyde", "Neil", "Owen", "Ross", "Simon", "Tony",
        "Dwight", "Hector", "Ivan", "Jared", "Karl", "Lance", "Max", "Nelson", "Oliver", "Perry",
        "Reginald", "Spencer", "Stuart", "Trevor", "Wallace", "Xavier",
    };

    /// <summary>Surnames; no character carries one yet.</summary>
    public static readonly string[] LAST_NAMES =
    {
        "Smith", "Johnson", "Williams", "Jones", "Brown", "Davis", "Miller", "Wilson", "Moore", "Taylor",
        "Anderson", "Thomas", "Jackson", "White", "Harris", "Martin", "Thompson", "Garcia", "Martinez", "Robinson",
        "Clark", "Rodriguez", "Lewis", "Lee", "Walker", "Hall", "Allen", "Young", "Hernandez", "King",
        "Wright", "Lopez", "Hill", "Scott", "Green", "Adams", "Baker", "Gonzalez", "Nelson", "Carter",
        "Mitchell", "Perez", "Roberts", "Turner", "Phillips", "Campbell", "Parker", "Evans", "Edwards", "Collins",
        "Stewart", "Sanchez", "Morris", "Rogers", "Reed", "Cook", "Morgan", "Bell", "Murphy", "Bailey",
        "Rivera", "Cooper", "Richardson", "Cox", "Howard", "Ward", "Torres", "Peterson", "Gray", "Ramirez",
        "James", "Watson", "Brooks", "Kelly", "Sanders", "Price", "Bennett", "Wood", "Barnes", "Ross",
        "Henderson", "Coleman", "Jenkins", "Perry", "Powell", "Long", "Patterson", "Hughes", "Flores", "Washington",
        "Butler", "Simmons", "Foster", "Gonzales", "Bryant", "Alexander", "Russell", "Griffin", "Diaz", "Hayes",
        "Myers", "Ford", "Hamilton", "Graham", "Sullivan", "Wallace", "Woods", "Cole", "West", "Jordan",
        "Owens", "Reynolds", "Fisher", "Ellis", "Harrison", "Gibson", "Mcdonald", "Cruz", "Marshall", "Ortiz",
        "Gomez", "Murray", "Freeman", "Wells", "Webb", "Simpson", "Stevens", "Tucker", "Porter", "Hunter",
        "Hicks", "Crawford", "Henry", "Boyd", "Mason", "Morales", "Kennedy", "Warren", "Dixon", "Ramos",
        "Reyes", "Burns", "Gordon", "Shaw", "Holmes", "Rice", "Robertson", "Hunt", "Black", "Daniels",
        "Palmer", "Mills", "Nichols", "Grant", "Knight", "Ferguson", "Rose", "Stone", "Hawkins", "Dunn",
        "Perkins", "Hudson", "Spencer", "Gardner", "Stephens", "Payne", "Pierce", "Berry", "Matthews", "Arnold",
        "Wagner", "Willis", "Ray", "Watkins", "Olson", "Carroll", "Duncan", "Snyder", "Hart", "Cunningham",
        "Bradley", "Lane", "Andrews", "Ruiz", "Harper", "Fox", "Riley", "Armstrong", "Carpenter", "Weaver",
        "Greene", "Lawrence", "Elliott", "Chavez", "Sims", "Austin", "Peters", "Kelley", "Franklin", "Lawson",
    };

    /// <summary>One first name, drawn uniformly from the male or the female names.</summary>
    public string RandomSpawn(bool isMale)
    {
        // Choosing the array first lets one draw serve both genders and keeps the bound and the
        // lookup on the same table; a bound from the other, longer table could point past the end
        // of the shorter one.
        var names = isMale ? MALE_FIRST_NAMES : FEMALE_FIRST_NAMES;
        // The lookup relies on Range leaving out its upper bound: for the male names the index
        // must lie in 0 to 185, and a result of 186 would throw IndexOutOfRangeException. A drawn
        // 10, for example, gives "James" for a male and "Laura" for a female.
        return names[GameRandom.Range(0, names.Length)];
    }
}
