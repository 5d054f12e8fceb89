-- A player's first checked answer clears the rows of earlier releases by player alone, and the
-- primary key leads with the board: without this, that clears by reading every row of every board.
CREATE INDEX bests_player ON bests (player_id);
